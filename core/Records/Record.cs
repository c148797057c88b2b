using System.Globalization;
using TessaroCore.Analytics;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroCore.Tools;
using VarnokPuzzle.Board;

namespace TessaroCore.Records;

/// <summary>
/// The player's play records per stage size, difficulty and day (all-time item under day key 0, plus the last
/// seven local days), stored as "record.dat". Main thread only, one operation at a time.
/// </summary>
public static partial class Record
{
    /// <summary>The records file in the data folder.</summary>
    public const string RecordFileName = "record.dat";

    // Where an unreadable records file is kept before the empty fallback replaces it on the next save.
    internal const string DamagedRecordFileName = "record_damaged.dat";

    private const string OldWeeklyRecordsKey = "WeeklyRecords";
    private const string OldTotalRecordsKey = "TotalRecords";
    private const int AllTimeKey = 0;
    private const int DaysInWindow = 7;
    private const int SaveAttempts = 3;
    private const int SaveRetryDelayMilliseconds = 100;

    private static IUserDataAdapter? s_userDataAdapter;
    private static Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>>? s_records;
    private static bool s_isSaved = true;

    /// <summary>The records have been loaded.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>
    /// Whether the caller is on the thread the records belong to (the main thread); the start-up sets it. The
    /// table has no lock, so a call from any other thread fails at once with <see cref="InvalidOperationException"/>
    /// instead of corrupting it. Unset, every thread may call (the logic's own tests).
    /// </summary>
    public static Func<bool>? IsOnOwnerThread { get; set; }

    /// <summary>False while the last save gave up.</summary>
    internal static bool IsSaved => s_isSaved;

    /// <summary>Keeps the adapter and loads the records.</summary>
    public static async Task InitializeAsync(IUserDataAdapter userDataAdapter)
    {
        CheckThread();
        IsInitialized = false;
        s_userDataAdapter = userDataAdapter ?? throw new ArgumentNullException(nameof(userDataAdapter));
        await ReadRecordAsync();
        IsInitialized = true;
    }

    /// <summary>Saves when the last save gave up (pause and quit).</summary>
    public static async Task SaveOnSuspendAsync()
    {
        CheckThread();
        if (!s_isSaved)
        {
            await SaveRecordAsync();
        }
    }

    /// <summary>Adds one clear to today's and the all-time items of the game's rows, then saves.</summary>
    public static async Task AddClearRecordAsync(StageSize stageSize, Difficulty difficulty, long clearTime)
    {
        CheckThread();
        ResetReward();
        foreach (var item in GetAllRecordItemsNeedsEditing(stageSize, difficulty))
        {
            item.AddClearRecord(clearTime);
        }
        await SaveRecordAsync();
    }

    /// <summary>Adds one failure to today's and the all-time items of the game's rows, then saves.</summary>
    public static async Task AddFailRecordAsync(StageSize stageSize, Difficulty difficulty, long playTime)
    {
        CheckThread();
        ResetReward();
        foreach (var item in GetAllRecordItemsNeedsEditing(stageSize, difficulty))
        {
            item.AddFailRecord(playTime);
        }
        await SaveRecordAsync();
    }

    /// <summary>Removes every record and saves; with <paramref name="needCreateDammy"/>, empty rows are created for the given sizes.</summary>
    public static async Task ClearAllAsync(bool needCreateDammy = false, IEnumerable<StageSize>? stageSizes = null)
    {
        CheckThread();
        s_records?.Clear();
        if (needCreateDammy && stageSizes is not null && s_records is not null)
        {
            foreach (var size in stageSizes)
            {
                foreach (var difficulty in DifficultyExtension.AllDifficulties)
                {
                    GetDateRecord(size, difficulty, 0);
                }
            }
        }
        await SaveRecordAsync();
    }

    /// <summary>
    /// Replaces "record.dat" with the record text of a backup (none: an empty file) and reloads.
    /// A text that cannot be read as records is refused before anything is written.
    /// </summary>
    public static async Task<bool> SetRecordFileStringAsync(string? recordRawData)
    {
        CheckThread();
        try
        {
            var text = recordRawData ?? string.Empty;
            if (!string.IsNullOrWhiteSpace(text) && RecordTableJson.TryParse(text) is null)
            {
                return false;
            }
            var adapter = s_userDataAdapter ?? throw new InvalidOperationException("Record is not initialized");
            if (!await adapter.SaveRawFileAsync(RecordFileName, text))
            {
                return false;
            }
            await ReadRecordAsync();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Replaces the table with the content of "record.dat", or with the records of the old preference keys
    /// when the file gives none. Migrated records are saved before the old keys are deleted.
    /// </summary>
    public static async Task ReadRecordAsync()
    {
        CheckThread();
        var adapter = s_userDataAdapter ?? throw new InvalidOperationException("Record is not initialized");
        s_records = new();
        try
        {
            // The file is read with the same reader as a restored text, so both take and refuse the same records.
            var raw = await adapter.ReadRawFileAsync(RecordFileName);
            var read = string.IsNullOrEmpty(raw) ? null : RecordTableJson.TryParse(raw);
            if (read is not null)
            {
                s_records = read;
                return;
            }
            await KeepDamagedFileAsync(adapter);
        }
        catch (Exception)
        {
            // An unreadable file falls back to the old keys like a missing one.
        }
        MigrateOldRecords(adapter);
        if (s_records.Count > 0)
        {
            // The old keys are the only copy until the file holds the migrated records.
            await SaveRecordAsync();
            if (s_isSaved)
            {
                adapter.Delete(OldTotalRecordsKey);
                adapter.Delete(OldWeeklyRecordsKey);
            }
        }
    }

    private static async Task KeepDamagedFileAsync(IUserDataAdapter adapter)
    {
        var raw = await adapter.ReadRawFileAsync(RecordFileName);
        if (raw is null)
        {
            // A missing file reads as none, and so does one the adapter refused to read (longer than any records
            // file): only the copy tells them apart, and a refused file must not be lost to the next save either.
            if (await adapter.CopyFileAsync(RecordFileName, DamagedRecordFileName))
            {
                AppAnalytics.FatalError("record.dat is unreadable");
            }
        }
        else if (!string.IsNullOrWhiteSpace(raw))
        {
            await adapter.CopyFileAsync(RecordFileName, DamagedRecordFileName);
            AppAnalytics.FatalError("record.dat is unreadable");
        }
    }

    private static void MigrateOldRecords(IUserDataAdapter adapter)
    {
        var table = s_records!;
        var weeklyA = ReadOldRecordItem(adapter, OldWeeklyRecordsKey, new Dictionary<StageSize, Dictionary<int, RecordItem>>());
        var weeklyB = ReadOldRecordItem(adapter, OldWeeklyRecordsKey, new Dictionary<StageSize, Dictionary<int, RecordItem>>());
        foreach (var (size, days) in weeklyA)
        {
            var row = GetOrAdd(table, size);
            row[Difficulty.Normal] = days ?? new();
            row[Difficulty.Unspecified] = weeklyB.GetValueOrDefault(size) ?? new();
        }
        var totalC = ReadOldRecordItem(adapter, OldTotalRecordsKey, new Dictionary<StageSize, RecordItem>());
        var totalD = ReadOldRecordItem(adapter, OldTotalRecordsKey, new Dictionary<StageSize, RecordItem>());
        foreach (var (size, item) in totalC)
        {
            var row = GetOrAdd(table, size);
            GetOrAddDays(row, Difficulty.Normal)[AllTimeKey] = item ?? new RecordItem();
            GetOrAddDays(row, Difficulty.Unspecified)[AllTimeKey] = totalD.GetValueOrDefault(size) ?? new RecordItem();
        }
        RecordTableJson.Normalize(table);
    }

    private static T ReadOldRecordItem<T>(IUserDataAdapter adapter, string key, T defaultRecord) where T : class
    {
        try
        {
            var text = adapter.GetValue(string.Empty, key);
            if (string.IsNullOrEmpty(text))
            {
                return defaultRecord;
            }
            return System.Text.Json.JsonSerializer.Deserialize<T>(text, UserDataJson.Options) ?? defaultRecord;
        }
        catch (Exception)
        {
            return defaultRecord;
        }
    }

    private static Dictionary<Difficulty, Dictionary<int, RecordItem>> GetOrAdd(
        Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>> table, StageSize size)
    {
        if (!table.TryGetValue(size, out var row) || row is null)
        {
            row = new();
            table[size] = row;
        }
        return row;
    }

    private static Dictionary<int, RecordItem> GetOrAddDays(Dictionary<Difficulty, Dictionary<int, RecordItem>> row, Difficulty difficulty)
    {
        if (!row.TryGetValue(difficulty, out var days) || days is null)
        {
            days = new();
            row[difficulty] = days;
        }
        return days;
    }

    private static async Task SaveRecordAsync()
    {
        for (var attempt = 0; attempt < SaveAttempts; attempt++)
        {
            try
            {
                var adapter = s_userDataAdapter ?? throw new InvalidOperationException("Record is not initialized");
                s_isSaved = await adapter.SaveFileAsync(RecordFileName, s_records ?? new());
                if (s_isSaved)
                {
                    return;
                }
            }
            catch (Exception)
            {
                s_isSaved = false;
                await CoreTime.Delay(SaveRetryDelayMilliseconds);
            }
        }
    }

    private static void CheckThread()
    {
        if (IsOnOwnerThread is { } isOnOwnerThread && !isOnOwnerThread())
        {
            throw new InvalidOperationException("Record is used off the main thread");
        }
    }

    private static string FormatBool(bool value) => value.ToString(CultureInfo.InvariantCulture);

    internal static void ResetForTests()
    {
        s_userDataAdapter = null;
        s_records = null;
        s_isSaved = true;
        IsInitialized = false;
        IsOnOwnerThread = null;
    }
}
