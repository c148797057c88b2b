/*
 * Measures what survives when a process is killed while it saves. The parent starts one child
 * after another over the same temporary folder, reads the "open" line in which the child reports
 * what it found, compares that with the records acknowledged so far, and kills the child after a
 * random delay. The child opens the data, reports, then saves in an endless loop and prints a
 * "saved" line after each turn. These two line formats are the contract between both sides, so
 * writer and parser have to change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Frame;
using Engine.Storage;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Startup;
using TessaroCore.Data;
using TessaroCore.Ports;
using TessaroCore.Records;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;

namespace Benchmarks.KillTest;

/// <summary>
/// Kills a child process that saves through the real storage code (the preference store, the storage adapter,
/// the records and the seed stock) at random instants, many times over one data folder, and counts what a kill
/// can harm: files the next start cannot read, records acknowledged as saved that are gone, temp files left
/// once the files were opened again.
///   dotnet run -c Release --project bench -- kill [--kills 500] [--max-delay-ms 400] [--seed 1]
/// </summary>
public static class KillTestBenchmark
{
    /// <summary>
    /// StartChild passes this word as the first argument and Run tests for it, which is how the
    /// same program serves as parent and child.
    /// </summary>
    private const string ChildMode = "kill-child";
    private static readonly StageSize[] OfferedSizes = [StageSize.L14_6, StageSize.P8_10];

    /// <summary>Runs the parent (or, with the child mode, one child); returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length >= 2 && args[0] == ChildMode)
        {
            return RunChild(args[1], output);
        }

        var kills = Option(args, "--kills", 500);
        var maxDelay = Option(args, "--max-delay-ms", 400);
        var random = new Random(Option(args, "--seed", 1));
        var folder = Path.Combine(Path.GetTempPath(), "tessaro-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        long acknowledged = 0;
        int unreadable = 0, lost = 0, tempsLeft = 0, killed = 0, opened = 0;
        var watch = Stopwatch.StartNew();
        // One round more than there are kills: with 500, rounds 0 to 499 end in a kill, and round
        // 500 only opens the folder to check what the last kill left.
        for (var round = 0; round <= kills; round++)
        {
            var isLast = round == kills;
            using var child = StartChild(folder, isLast);
            var open = ReadOpenLine(child);
            if (open is null)
            {
                output.WriteLine($"round {round}: the child did not start: {child.StandardError.ReadToEnd()}");
                return 1;
            }

            opened++;
            unreadable += open.Unreadable;
            tempsLeft += open.Temps;
            // Counts rounds, not records: 10 acknowledged and 7 found adds 1.
            lost += open.Records < acknowledged ? 1 : 0;
            if (open.Records < acknowledged)
            {
                output.WriteLine($"round {round}: {acknowledged} records acknowledged, {open.Records} found");
            }

            // A child can die after a save but before its "saved" line is out, so more records may
            // be found than were acknowledged; the next round has to expect those too.
            acknowledged = Math.Max(acknowledged, open.Records);
            if (isLast)
            {
                child.StandardInput.Close();
                child.WaitForExit();
                break;
            }

            // Saves go on in the child; it dies at a random instant among them.
            var acknowledgedNow = acknowledged;
            // Reads while the child runs, since a full output pipe would block the child's saves.
            // The loop ends when the kill closes the pipe.
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) is not null)
                {
                    if (line.StartsWith("saved ", StringComparison.Ordinal))
                    {
                        Interlocked.Exchange(ref acknowledgedNow, long.Parse(line[6..], CultureInfo.InvariantCulture));
                    }
                }
            });
            // The upper bound is exclusive: 400 gives 0 to 399 ms.
            Thread.Sleep(random.Next(maxDelay));
            child.Kill();
            child.WaitForExit();
            // Lines written before the kill may still be in the pipe. The count is taken only
            // after the reader has drained them, or acknowledged saves would be missed.
            reader.Wait();
            killed++;
            acknowledged = Interlocked.Read(ref acknowledgedNow);
        }

        output.WriteLine(JsonSerializer.Serialize(new
        {
            benchmark = "kill",
            kills = killed,
            starts = opened,
            recordsAcknowledged = acknowledged,
            filesUnreadable = unreadable,
            recordsLost = lost,
            tempFilesLeft = tempsLeft,
            seconds = Math.Round(watch.Elapsed.TotalSeconds, 1),
        }));
        Directory.Delete(folder, recursive: true);
        // Exit code 0 needs all three harm counts at zero; the number of kills or records plays no
        // part.
        return unreadable + lost + tempsLeft == 0 ? 0 : 1;
    }

    private static Process StartChild(string folder, bool isLast)
    {
        ProcessStartInfo info = SelfProcess.StartInfo(ChildMode, folder);
        info.RedirectStandardInput = true;
        // Tells the child whether to leave after its report or to go on saving.
        info.Environment["TESSARO_KILL_CHILD_LAST"] = isLast ? "1" : "0";
        return Process.Start(info)!;
    }

    private sealed record OpenState(long Records, int Unreadable, int Temps);

    /// <summary>
    /// Skips other output until the "open" line; null means that the output ended without one, so
    /// the child never got as far as its report.
    /// </summary>
    private static OpenState? ReadOpenLine(Process child)
    {
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("open ", StringComparison.Ordinal))
            {
                // "open 12 0 1" gives 12 records, 0 unreadable files and 1 temp file, in the order
                // RunChild writes them.
                var parts = line[5..].Split(' ').Select(part => long.Parse(part, CultureInfo.InvariantCulture)).ToArray();
                return new OpenState(parts[0], (int)parts[1], (int)parts[2]);
            }
        }

        return null;
    }

    // The child: opens everything as a start of the game would, says what it found, then saves until killed.
    private static int RunChild(string folder, TextWriter output)
    {
        using var runner = new HeadlessRunner(TessaroApplication.CreateLoopOptions(folder));
        var store = PlatformStorage.InstallFor(runner.Loop);
        MainThreadPoster.SetMainThread();
        var adapter = new PlatformUserDataAdapter();
        var damagedRecordCopy = Path.Combine(folder, "record_damaged.dat");
        // Noted before the records are opened, because the copy stays in the folder for later
        // rounds; only one that appears during this start counts as new damage.
        var hadDamagedCopy = File.Exists(damagedRecordCopy);
        Finish(runner, Record.InitializeAsync(adapter));
        Finish(runner, SeedProvider.InitializeAsync(adapter, OfferedSizes));
        var records = (long)Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified);
        // Adds up to 3 per start: the store's damage flag, a new damaged copy of the records, and
        // a seed file that does not parse to an object.
        var unreadable = (store.DamagedFileFound ? 1 : 0) + (!hadDamagedCopy && File.Exists(damagedRecordCopy) ? 1 : 0) + (IsReadableSeedFile(folder) ? 0 : 1);
        // Counted after the opening, so temp files that the opening itself removes are not held
        // against it.
        var temps = Directory.GetFiles(folder, "*" + AtomicFile.TempSuffix).Length;
        output.WriteLine(FormattableString.Invariant($"open {records} {unreadable} {temps}"));
        output.Flush();
        if (Environment.GetEnvironmentVariable("TESSARO_KILL_CHILD_LAST") == "1")
        {
            return 0;
        }

        // Has no exit of its own: the parent's kill ends it. Each turn writes through the records,
        // the preference store and the seed stock, so a kill can hit any of them.
        for (var i = 1; ; i++)
        {
            Finish(runner, Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 1000 + i));
            adapter.SetValue(i, "KillTestCounter");
            store.Flush();
            // Cycles through 0.50 to 0.89: i = 45 gives 0.5 + 5 / 100 = 0.55.
            SeedProvider.RegisterSeed(StageSize.L14_6, i, 0.5 + (i % 40 / 100.0));
            Finish(runner, SeedProvider.StoreSeedsAsync());
            if (Record.IsInitialized)
            {
                output.WriteLine(FormattableString.Invariant($"saved {Record.TotalPlayCount(StageSize.UNDEFINED, Difficulty.Unspecified)}"));
                // Without the flush the line could sit in a buffer and die with the process, and
                // the parent would expect too few records.
                output.Flush();
            }
        }
    }

    /// <summary>
    /// A missing file passes, since a child may be killed before its first seed save. An empty or
    /// cut-off file fails to parse, and a root other than an object is refused too.
    /// </summary>
    private static bool IsReadableSeedFile(string folder)
    {
        var path = Path.Combine(folder, SeedProvider.SeedFileName);
        if (!File.Exists(path))
        {
            return true;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Steps the loop on this thread until the task is done, so work that waits for a loop step can
    /// proceed; GetResult then rethrows a failure as it was thrown.
    /// </summary>
    private static void Finish(HeadlessRunner runner, Task task)
    {
        while (!task.IsCompleted)
        {
            runner.Step();
        }

        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Falls back when the name is absent or stands last without a value; text that is not a number
    /// throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
