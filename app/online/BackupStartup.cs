using Engine.Storage;
using TessaroApp.Shell.Adapters;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroOnline.Backup;

namespace TessaroApp.Online;

/// <summary>The start-up's part of the backup: a restore that the process did not live to finish is undone.</summary>
public static class BackupStartup
{
    // The files a restore writes; a write cut off by the end of the process leaves a temp file beside each.
    private static readonly string[] s_restoreFiles = [Record.RecordFileName, PrepareRecovery.TemporaryRecordFileName, PrepareRecovery.JournalFileName];

    /// <summary>
    /// Lets a restore commit only once the preferences are on disk, puts back what a restore cut off by the end of the
    /// process had replaced, and removes the temp files of writes it cut off. Runs before the records are read.
    /// </summary>
    public static async Task RecoverAsync()
    {
        PrepareRecovery.SavePreferences = () => PlatformStorage.Store.Flush();
        await PrepareRecovery.RecoverInterruptedActionAsync(UserDataAdapterProvider.GetUserDataAdapter());
        foreach (var name in s_restoreFiles)
        {
            AtomicFile.DeleteStaleTempFiles(Path.Combine(PlatformStorage.DataFolder, name));
        }
    }
}
