using TessaroServer.Hosting;

await TessaroServerHost.RunAsync(args);
