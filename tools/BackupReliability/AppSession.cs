/*
 * Runs the application without a window over a chosen data folder and lets a tool drive it step by
 * step from its own thread. Start builds the loop and pumps it through start-up; after that,
 * Finish and PumpUntil step the loop while they wait for tasks or conditions. WriteOldState puts a
 * known identity and records on disk, and Report condenses what is there into a StateReport, which
 * compares by value and travels as one line of text. Comparing reports from before and after a
 * restore shows whether anything changed.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Frame;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Startup;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroOnline.Login;
using VarnokPuzzle.Board;

namespace BackupReliability;

/// <summary>The real application started headless over a data folder, as one process of the game would run it.</summary>
internal sealed class AppSession : IDisposable
{
    /// <summary>
    /// WriteOldState stores the old identity, while the new one is meant for the backup being
    /// restored. Their numbers must differ, or a restored identity could not be told from an
    /// untouched one.
    /// </summary>
    public static readonly (int PlayerId, int Password, string Name) OldIdentity = (5, 55, "Old player");
    public static readonly (int PlayerId, int Password) NewIdentity = (9, 99);

    // The files a restore writes, whose temp files an interrupted write leaves as ".name.<id>.tmp".
    private static readonly string[] s_workFiles = [Record.RecordFileName, "tmp_record.dat", "restore_journal.dat", "preferences.json"];

    private AppSession(HeadlessRunner runner, string dataFolder)
    {
        Runner = runner;
        DataFolder = dataFolder;
    }

    public HeadlessRunner Runner { get; }

    public string DataFolder { get; }

    /// <summary>Starts the application and steps until its start-up (the recovery of an interrupted restore included) is done.</summary>
    public static AppSession Start(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var runner = new HeadlessRunner(TessaroApplication.CreateLoopOptions(dataFolder));
        TessaroApplication.Configure(runner.Loop);
        var session = new AppSession(runner, dataFolder);
        if (!session.PumpUntil(() => ManagerBase.IsInitialized, 60))
        {
            throw new InvalidOperationException("the start-up did not finish");
        }
        return session;
    }

    /// <summary>
    /// Steps the loop on the calling thread until the condition holds. The condition is tested
    /// before each step and once more after the deadline, so one that already holds costs no step,
    /// and one met by the last step still counts.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }
            Runner.Step();
        }
        return condition();
    }

    /// <summary>
    /// Stepping instead of blocking lets work that needs the loop go on while this waits.
    /// </summary>
    public T Finish<T>(Task<T> task)
    {
        if (!PumpUntil(() => task.IsCompleted, 60))
        {
            throw new TimeoutException("the task did not finish");
        }
        // GetResult rethrows the task's own exception, not an AggregateException around it.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Wraps the plain task as a Task&lt;int&gt; for the overload above; GetResult inside the
    /// continuation carries a failure over to the wrapper, so it is not lost.
    /// </summary>
    public void Finish(Task task) => Finish(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return 0; }, TaskScheduler.Default));

    /// <summary>Records of two sizes and the old identity with a name and a pending challenge result; saved to disk.</summary>
    public void WriteOldState(string? recordText = null)
    {
        // Without a text, the records are cleared first so that just these two remain; a given
        // text goes through the application's own import, which may refuse it.
        if (recordText is null)
        {
            Finish(Record.ClearAllAsync());
            Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000));
            Finish(Record.AddFailRecordAsync(StageSize.L16_7, Difficulty.Normal, 12_000));
        }
        else
        {
            if (!Finish(Record.SetRecordFileStringAsync(recordText)))
            {
                throw new InvalidOperationException("the old records were refused");
            }
        }
        NetworkLogin.Instance.RestorePlayer(OldIdentity.PlayerId, OldIdentity.Password);
        NetworkLogin.Instance.PlayerName = OldIdentity.Name;
        var adapter = UserDataAdapterProvider.GetUserDataAdapter();
        adapter.SetValue(ChallengeType.Today, "RegisterWaitChallengeType");
        adapter.SetValue(739_000, "RegisterWaitChallengeNumber");
        adapter.SetValue(4321L, "RegisterWaitChallengeClearTime");
        Runner.Step();
        if (!PlatformStorage.Store.Flush())
        {
            throw new IOException("the preferences were not saved");
        }
    }

    /// <summary>The identity's stored texts, the records file's hash, and the work files left in the data folder.</summary>
    public StateReport Report()
    {
        var store = PlatformStorage.Store;
        // An absent key is written as "-", so a deleted value and an empty one give different
        // reports, as in "PlayerName=-" against "PlayerName=".
        var identity = string.Join("|", new[] { "PlayerId", "Password", "PlayerName", "RegisterWaitChallengeType", "RegisterWaitChallengeNumber", "RegisterWaitChallengeClearTime" }
            .Select(k => k + "=" + (store.GetString(k) ?? "-")));
        var recordPath = Path.Combine(DataFolder, Record.RecordFileName);
        var recordHash = File.Exists(recordPath) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(recordPath))) : "none";
        // The records and preferences files belong in the folder and are not listed themselves,
        // but their temp files are: ".preferences.json.ab12.tmp" counts, "preferences.json" does
        // not. Sorting makes equal leftovers give equal text whatever order the folder lists them
        // in.
        var leftovers = Directory.GetFiles(DataFolder)
            .Select(Path.GetFileName)
            .Where(n => n == "tmp_record.dat" || n == "restore_journal.dat" || s_workFiles.Any(w => n!.StartsWith("." + w + ".", StringComparison.Ordinal)))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToArray();
        return new StateReport(identity, recordHash, string.Join(",", leftovers!));
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>What a run leaves: identity texts, records hash, work files.</summary>
internal sealed record StateReport(string Identity, string RecordHash, string Leftovers)
{
    public override string ToString() => $"{Identity};{RecordHash};{Leftovers}";

    /// <summary>
    /// Reads back what ToString wrote, so the fields themselves must hold no semicolon.
    /// "PlayerId=5;none;" gives the identity, the hash "none" and empty leftovers; a line with just
    /// two fields is accepted the same way.
    /// </summary>
    public static StateReport Parse(string line)
    {
        var parts = line.Split(';');
        return new StateReport(parts[0], parts[1], parts.Length > 2 ? parts[2] : string.Empty);
    }

    /// <summary>
    /// Uses the same lowercase hex form as RecordHash, so the hash of an expected text matches a
    /// records file that holds it as UTF-8 without a byte order mark.
    /// </summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
