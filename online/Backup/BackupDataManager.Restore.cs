using TessaroCore.Analytics;
using TessaroCore.Ports;
using TessaroCore.Records;

namespace TessaroOnline.Backup;

public static partial class BackupDataManager
{
    /// <summary>
    /// Replaces the online identity and the records with the backup's, under a guard that puts both back when any
    /// step fails. A records text that does not read as records is refused before anything changes.
    /// </summary>
    /// <returns>True when the backup was restored.</returns>
    public static async Task<bool> RestoreBackupDataAsync(BackupData backupData, IUserDataAdapter? userDataAdapter = null)
    {
        var adapter = userDataAdapter ?? UserDataAdapterProvider.GetUserDataAdapter();
        try
        {
            ArgumentNullException.ThrowIfNull(backupData);
            if (!IsReadableRecordText(backupData.RecordRawData))
            {
                throw new ArgumentException(null, nameof(backupData));
            }
            var guard = new PrepareRecovery(adapter);
            await guard.DoRecoverableAction(async () =>
            {
                OnlinePlayer.ClearChallengePlayer();
                OnlinePlayer.RestorePlayer(backupData.PlayerId, backupData.Password);
                await Record.ClearAllAsync();
                if (!await Record.SetRecordFileStringAsync(backupData.RecordRawData))
                {
                    throw new ArgumentException();
                }
                AppAnalytics.BackupData("restore", true);
            });
            return true;
        }
        catch (Exception)
        {
            AppAnalytics.BackupData("restore_fail", false);
            return false;
        }
    }

    /// <summary>Whether "record.dat" may take the text: none and blank give empty records, anything else must read as records.</summary>
    private static bool IsReadableRecordText(string? text) =>
        string.IsNullOrWhiteSpace(text) || RecordTableJson.TryParse(text) is not null;
}
