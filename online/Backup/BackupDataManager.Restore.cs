using System.Text.Json;
using System.Text.Json.Serialization;
using TessaroCore.Analytics;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroCore.Records;
using VarnokPuzzle.Board;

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
            });
            // Only once the guard kept the restore: it still undoes one whose preferences could not be saved.
            AppAnalytics.BackupData("restore", true);
            return true;
        }
        catch (Exception)
        {
            AppAnalytics.BackupData("restore_fail", false);
            return false;
        }
    }

    // A member the records do not have is refused here, though the records' own reader would skip it: in a backup it
    // is the trace of a damaged block (CBC garbles whole blocks, and the file has no checksum of its own), and skipping
    // it would restore records with counts silently lost.
    private static readonly JsonSerializerOptions s_strictRecordOptions = new(UserDataJson.Options)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Whether "record.dat" may take the text: none and blank give empty records; anything else must read as records
    /// with no member the records do not have.
    /// </summary>
    private static bool IsReadableRecordText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>>>(text, s_strictRecordOptions) is not null
                && RecordTableJson.TryParse(text) is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
