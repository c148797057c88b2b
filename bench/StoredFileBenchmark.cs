using System.Diagnostics;
using System.Globalization;
using Engine.Storage;

namespace Benchmarks;

/// <summary>
/// Times how the stored files are opened when they are far longer than any the game writes (a damaged or hostile
/// file, --megabytes long; made sparse, so that making it costs nothing) and when they are exactly at the bound
/// (the longest that is still read and parsed): the preferences store, and a data file read whole as text and parsed
/// as JSON (the records' way). Prints one JSON line per case with the time and the bytes allocated on the way.
/// </summary>
internal static class StoredFileBenchmark
{
    public static int Run(string[] args, TextWriter output)
    {
        var megabytes = 865;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--megabytes":
                    megabytes = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option: {args[i]}");
                    return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "tessaro-stored-file-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var cases = new (string Name, Action<string> Make)[] { ("over", path => MakeOver(path, megabytes)), ("at-bound", MakeAtBound) };
            foreach (var (name, make) in cases)
            {
                var preferences = Path.Combine(folder, PreferenceStore.DefaultFileName);
                make(preferences);
                Time(output, "preferences", name, preferences, () => PreferenceStore.Open(folder).DamagedFileFound ? "refused" : "read");
                foreach (var file in Directory.GetFiles(folder))
                {
                    File.Delete(file);
                }

                var data = Path.Combine(folder, "record.dat");
                make(data);
                Time(output, "data-file", name, data, () =>
                {
                    try
                    {
                        using var document = System.Text.Json.JsonDocument.Parse(StoredFile.ReadAllTextAsync(data).GetAwaiter().GetResult());
                        return "read";
                    }
                    catch (StoredFileTooLongException)
                    {
                        return "refused";
                    }
                });
                File.Delete(data);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Sparse: the length of a damaged file at no cost in disk or time.
    private static void MakeOver(string path, int megabytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew);
        stream.Write("{\"A\": \""u8);
        stream.SetLength(megabytes * 1024L * 1024L);
    }

    // A sound object padded to exactly the bound: the longest file that is still read.
    private static void MakeAtBound(string path)
    {
        const string Head = "{\"A\": \"1\"}";
        File.WriteAllText(path, Head + new string(' ', (int)StoredFile.MaxLength - Head.Length));
    }

    private static void Time(TextWriter output, string reader, string file, string path, Func<string> open)
    {
        var length = new FileInfo(path).Length;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        var outcome = open();
        watch.Stop();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        output.WriteLine(JsonLine.Write(w =>
        {
            w.WriteString("reader", reader);
            w.WriteString("file", file);
            w.WriteNumber("bytes", length);
            w.WriteString("outcome", outcome);
            w.WriteNumber("ms", JsonLine.Round(watch.Elapsed.TotalMilliseconds, 1));
            w.WriteNumber("allocatedMB", JsonLine.Round(allocated / 1048576.0, 1));
        }));
    }
}
