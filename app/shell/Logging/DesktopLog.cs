using Engine.Platform;
using Microsoft.Extensions.Logging;
using TessaroApp.Shell.Startup;

namespace TessaroApp.Shell.Logging;

/// <summary>
/// The log of a desktop run: the file in the user's state folder, standard error copied into it, and the crash record.
/// </summary>
public static class DesktopLog
{
    /// <summary>The user's state folder of the game, where the log and the crash record are kept.</summary>
    public static string DefaultFolder => DataFolder.GetState(TessaroApplication.ProductName);

    /// <summary>The folder of the log started last; null before.</summary>
    public static string? Folder { get; private set; }

    /// <summary>Starts the log in <paramref name="folder"/> (the user's state folder when null); disposing the result ends it.</summary>
    public static IDisposable Start(string? folder = null)
    {
        folder ??= DefaultFolder;
        Folder = folder;
        var log = GameLog.Install(folder);
        var errors = StandardErrorLog.Install();
        CrashRecord.Install(folder);
        GameLog.CreateLogger("start").LogInformation("{Product} {Version} starting", TessaroApplication.ProductName, TessaroApplication.Version);
        return new Stop(log, errors);
    }

    private sealed class Stop(IDisposable log, IDisposable errors) : IDisposable
    {
        public void Dispose()
        {
            GameLog.CreateLogger("start").LogInformation("ended");
            errors.Dispose();
            log.Dispose();
        }
    }
}
