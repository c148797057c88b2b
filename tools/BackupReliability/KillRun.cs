/*
 * Tests whether a killed restore leaves a whole state, by running one program as both parent and
 * child. Run lets a setup child write the old state and a backup, times five undisturbed restores,
 * then loops over starting a restore, killing it and checking what is left. The two sides talk in
 * lines of text over redirected pipes: the child says ready, waits for go, and answers done or
 * report. The children share one data directory, and a check child puts the old state back after
 * reporting, so a check has to follow each restore before the next one starts.
 */
using System.Diagnostics;
using System.Globalization;
using TessaroCore.Records;
using TessaroOnline.Backup;

namespace BackupReliability;

/// <summary>
/// Restores in child processes killed with SIGKILL at random instants. After each kill a new process starts the
/// application (its start-up undoes a cut-off restore) and reports the identity and the records: they must be the
/// old ones or the restored ones, never a mix, and no work file may remain.
/// </summary>
internal static class KillRun
{
    /// <summary>
    /// The setup child encrypts with it and the restore child decodes with it in another process,
    /// so both modes must use the same value.
    /// </summary>
    private const string Passphrase = "correct horse";

    public static int Run(int kills, int seed, TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("tessaro-kill-").FullName;
        var data = Path.Combine(root, "data");
        // The range [7..] cuts off the seven characters of "report ". Single throws if the child
        // printed no such line or more than one.
        var old = StateReport.Parse(RunChild("setup", data, root).Single(l => l.StartsWith("report ", StringComparison.Ordinal))[7..]);

        // Unkilled restores: how long one takes, and the state a finished one leaves.
        var durations = new List<double>();
        StateReport? restored = null;
        for (var i = 0; i < 5; i++)
        {
            using var child = StartChild("restore", data, root);
            WaitFor(child, "ready");
            child.StandardInput.WriteLine("go");
            var done = WaitFor(child, "done");
            // The child answers in the form "done 12.345 True", so the second word is its own time
            // in milliseconds, without process start and decoding.
            durations.Add(double.Parse(done.Split(' ')[1], CultureInfo.InvariantCulture));
            child.WaitForExit();
            var check = Check(data, root);
            // The first finished restore defines the restored state, and the four after it must
            // match it by value.
            restored ??= check;
            if (check != restored)
            {
                output.WriteLine("an unkilled restore left another state: " + check);
                return 1;
            }
        }
        // With equal states a killed restore could not be told from a finished one, so the run
        // stops here.
        if (restored == old)
        {
            output.WriteLine("the restore changed nothing; the run would prove nothing");
            return 1;
        }
        // Within the shortest unkilled restore, so that nearly every kill lands inside a restore under way.
        var window = durations.Min();
        // The same seed repeats the same series of fractions, though the delays in milliseconds
        // still scale with the window measured in this run.
        var random = new Random(seed);
        int oldStates = 0, newStates = 0, mixed = 0, leftovers = 0, finishedBeforeKill = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < kills; i++)
        {
            using var child = StartChild("restore", data, root);
            WaitFor(child, "ready");
            // NextDouble is at least 0 and below 1, so with a 12 ms window a draw of 0.25 gives a
            // kill after 3 ms.
            var delay = random.NextDouble() * window;
            var watch = Stopwatch.StartNew();
            child.StandardInput.WriteLine("go");
            // Spinning hits delays of fractions of a millisecond, which Thread.Sleep is too coarse
            // for. The watch starts before "go" is written, so the delay includes the time the
            // command needs to reach the child.
            while (watch.Elapsed.TotalMilliseconds < delay)
            {
                Thread.SpinWait(200);
            }
            // Counts a child only if its process is already gone. One that has finished restoring
            // but is still shutting down is killed like the others.
            if (child.HasExited)
            {
                finishedBeforeKill++;
            }
            else
            {
                child.Kill();
            }
            child.WaitForExit();
            var state = Check(data, root);
            if (state.Leftovers.Length > 0)
            {
                leftovers++;
                output.WriteLine($"  kill {i} after {delay:F2} ms left work files: {state.Leftovers}");
            }
            // Blanking the leftovers on both sides of the comparison keeps the two findings apart:
            // an old state with a work file beside it counts under old states and under leftovers,
            // not as a mix.
            var bare = state with { Leftovers = string.Empty };
            if (bare == old with { Leftovers = string.Empty })
            {
                oldStates++;
            }
            else if (bare == restored! with { Leftovers = string.Empty })
            {
                newStates++;
            }
            else
            {
                mixed++;
                output.WriteLine($"  kill {i} after {delay:F2} ms left a mix: {state}");
            }
        }
        output.WriteLine($"killed restores: {kills} (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s; a restore takes {durations.Min():F1}-{durations.Max():F1} ms, kills spread over 0-{window:F1} ms after its start (the shortest)");
        output.WriteLine($"  after the next start: old state {oldStates}, restored state {newStates}, mixed {mixed}, work files left {leftovers} (restores that finished before their kill: {finishedBeforeKill})");
        Directory.Delete(root, true);
        // Only a mix or a leftover work file fails the run; how the kills divide between old and
        // restored states does not affect the exit code.
        return mixed == 0 && leftovers == 0 ? 0 : 1;
    }

    /// <summary>The child's side: set up, restore on command, or start and report (then put the old state back).</summary>
    public static int Child(string mode, string data, string root)
    {
        var backupPath = Path.Combine(root, "backup.tsd");
        var oldRecordPath = Path.Combine(root, "old_record.dat");
        // Starting the session comes before the mode is looked at, so a check child reports the
        // state as it is after the start-up has dealt with a cut-off restore.
        using var session = AppSession.Start(data);
        BackupDataManager.Initialize(BackupDataManager.AndroidDeviceType);
        switch (mode)
        {
            case "setup":
                session.Finish(Record.ClearAllAsync());
                session.Finish(Record.AddClearRecordAsync(VarnokPuzzle.Board.StageSize.P8_10, TessaroCore.Data.Difficulty.Normal, 100));
                // The text of the record file with the added clear goes into the backup. It has to
                // be read before WriteOldState replaces the state.
                var newText = File.ReadAllText(Path.Combine(data, Record.RecordFileName));
                var written = session.Finish(BackupDataManager.StoreBackupDataAsync(File.Create(backupPath), new BackupData(AppSession.NewIdentity.PlayerId, AppSession.NewIdentity.Password, newText), Passphrase));
                if (!written)
                {
                    return 1;
                }
                session.WriteOldState();
                // Keeps a copy outside the data directory, from which each check child rebuilds
                // the old state.
                File.Copy(Path.Combine(data, Record.RecordFileName), oldRecordPath, true);
                Console.WriteLine("report " + session.Report());
                return 0;
            case "restore":
                // Decoding happens before "ready", so neither the measured time nor the kill
                // window includes it.
                var backup = session.Finish(BackupDataManager.DecodeBackupDataAsync(File.OpenRead(backupPath), Passphrase)) ?? throw new InvalidDataException("the backup did not decode");
                Console.WriteLine("ready");
                // ReadLine gives null when the parent closes the pipe, so a child without its
                // parent ends here and does not restore.
                if (Console.ReadLine() != "go")
                {
                    return 1;
                }
                var watch = Stopwatch.StartNew();
                var ok = session.Finish(BackupDataManager.RestoreBackupDataAsync(backup));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {watch.Elapsed.TotalMilliseconds:F3} {ok}"));
                return ok ? 0 : 1;
            case "check":
                // The report must come before the reset, or it would describe the old state just
                // written back.
                Console.WriteLine("report " + session.Report());
                session.WriteOldState(File.ReadAllText(oldRecordPath));
                Console.WriteLine("reset");
                return 0;
            default:
                return 2;
        }
    }

    private static StateReport Check(string data, string root) =>
        StateReport.Parse(RunChild("check", data, root).Single(l => l.StartsWith("report ", StringComparison.Ordinal))[7..]);

    private static List<string> RunChild(string mode, string data, string root)
    {
        using var child = StartChild(mode, data, root);
        var lines = new List<string>();
        string? line;
        // Reads to the end of the output before waiting for the exit; a child blocked on a full
        // pipe would otherwise never end.
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            lines.Add(line);
        }
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"child {mode} failed ({child.ExitCode}): {string.Join(" / ", lines)} {child.StandardError.ReadToEnd()}");
        }
        return lines;
    }

    private static Process StartChild(string mode, string data, string root)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var self = typeof(KillRun).Assembly.Location;
        // Under the dotnet host the process path is the host, which needs the assembly path as its
        // first argument. The program's own executable must not get it, or "child" would no longer
        // be the first argument that Program looks for.
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("BackupReliability", StringComparison.Ordinal))
        {
            info.ArgumentList.Add(self);
        }
        foreach (var argument in new[] { "child", mode, data, root })
        {
            info.ArgumentList.Add(argument);
        }
        return Process.Start(info) ?? throw new InvalidOperationException("the child did not start");
    }

    /// <summary>
    /// Blocks until a line with the prefix arrives and drops the lines before it. The end of the
    /// output means the child is gone, and its error text goes into the exception.
    /// </summary>
    private static string WaitFor(Process child, string prefix)
    {
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line;
            }
        }
        throw new InvalidOperationException($"the child ended before \"{prefix}\": {child.StandardError.ReadToEnd()}");
    }
}
