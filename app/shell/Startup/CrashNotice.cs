using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Logging;

namespace TessaroApp.Shell.Startup;

/// <summary>Tells the player, at the start after a crash, that the game stopped on an error and where the log is.</summary>
public static class CrashNotice
{
    /// <summary>The notice; its message names the log file.</summary>
    public static readonly DialogResources LastCrash = new(DialogType.Ok, 0, "StorageLastCrash");

    /// <summary>Queues the notice when the last run left a crash record in <paramref name="logFolder"/>; true when it did.</summary>
    public static bool ReportLastCrash(string logFolder)
    {
        if (!CrashRecord.TakeLastCrash(logFolder))
        {
            return false;
        }

        StorageNotice.Report(LastCrash, GameLog.FilePath ?? Path.Combine(logFolder, GameLog.FileName));
        return true;
    }
}
