using Benchmarks;

// Performance figures of the puzzle engine; run in Release:
//   dotnet run -c Release --project bench -- solve-rate [--sizes L17_8,P8_10] [--tries 1,10] [--workers all,8,3,1] [--seeds 20]
//     (worker counts interleaved seed by seed; speed-ups against one worker, and those of a plain loop of the same shape)
//   dotnet run -c Release --project bench -- route-walks [--seeds 20] [--games 5]   (rounds: a solve rate's route walks by
//     1 walker, 8 walkers in one process, 8 processes at once and in the solve-rate rhythm: the bound on 8 workers)
//   dotnet run -c Release --project bench -- board [--sizes L17_8] [--seeds 50] [--games 20]
//   dotnet run -c Release --project bench -- alloc [--sizes L17_8] [--seeds 20]   (bytes per depth-first step)
//   dotnet run -c Release --project bench -- seed-stock [--sizes L14_6,P8_10] [--seeds 200] [--limit 900]
//   dotnet run -c Release --project bench -- tour-board [--sizes P4_5,P4_7] [--runs 100]   (a tour's random-board step)
//   dotnet run -c Release --project bench -- kill [--kills 500] [--max-delay-ms 400] [--seed 1]
//   dotnet run -c Release --project bench -- server-load [--players 200] [--seconds 20] [--think-ms 100] [--year] [--totals-clients 30]
//   dotnet run -c Release --project bench -- challenge-seed [--days 30] [--from 2026-01-01]
//   dotnet run -c Release --project bench -- stored-files [--megabytes 865]   (opening stored files far past the bound and at it)
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- <solve-rate|route-walks|board|alloc|seed-stock|tour-board|kill|server-load|challenge-seed|stored-files> [--sizes a,b] [--tries 1,10] [--workers all,8,3,1] [--seeds n] [--games n]");
    return 2;
}

// The kill mode (files that survive SIGKILLs during saves) reads options of its own.
if (args[0] is "kill" or "kill-child")
{
    return Benchmarks.KillTest.KillTestBenchmark.Run(args[0] == "kill" ? args.Skip(1).ToArray() : args, Console.Out);
}

// The online modes read options of their own.
if (args[0] == "server-load")
{
    return await Benchmarks.Online.ServerLoadBenchmark.RunAsync(args.Skip(1).ToArray(), Console.Out);
}
if (args[0] == "challenge-seed")
{
    return await Benchmarks.Online.ChallengeSeedBenchmark.RunAsync(args.Skip(1).ToArray(), Console.Out);
}

// The seed-stock mode reads options of its own (--limit among them).
if (args[0] == "seed-stock")
{
    return Benchmarks.SeedStock.SeedStockBenchmark.Run(args.Skip(1).ToArray(), Console.Out);
}

if (args[0] == "stored-files")
{
    return StoredFileBenchmark.Run(args.Skip(1).ToArray(), Console.Out);
}

if (args[0] == Benchmarks.RouteWalkBenchmark.ChildMode)
{
    return Benchmarks.RouteWalkBenchmark.RunChild(args.Skip(1).ToArray(), Console.Out);
}

if (args[0] == "tour-board")
{
    return TourBoardBenchmark.Run(args.Skip(1).ToArray(), Console.Out);
}

BenchArguments arguments;
try
{
    arguments = BenchArguments.Parse(args.Skip(1));
}
catch (ArgumentException error)
{
    Console.Error.WriteLine(error.Message);
    return 2;
}

switch (args[0])
{
    case "solve-rate":
        SolveRateBenchmark.Run(arguments, Console.Out);
        return 0;
    case "route-walks":
        return RouteWalkBenchmark.Run(arguments, Console.Out);
    case "board":
        BoardBenchmark.Run(arguments, Console.Out);
        return 0;
    case "alloc":
        AllocationBenchmark.Run(arguments, Console.Out);
        return 0;
    default:
        Console.Error.WriteLine($"unknown mode: {args[0]}");
        return 2;
}
