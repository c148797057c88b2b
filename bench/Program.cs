Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- <mode>");
return 2;
