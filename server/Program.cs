/*
 * Passes the command line to RunAsync and exits with its result.
 */
using TessaroServer.Hosting;

return await TessaroServerHost.RunAsync(args);
