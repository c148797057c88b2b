using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Frame;
using Engine.Localization;
using Engine.Raylib;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Startup;

namespace GameBench;

/// <summary>
/// The application's own start and its title window at rest, put together as the desktop start does it: the time
/// from process start to the first frame, the CPU share of the idle title window while the loop runs as it does for
/// a player (waiting for events between idle frames), and how long a pointer move sent meanwhile takes to reach a frame.
/// </summary>
internal static class TitleBench
{
    public static int Run(double idleSeconds)
    {
        var inv = CultureInfo.InvariantCulture;
        var dataPath = Path.Combine(Path.GetTempPath(), "titlebench-" + Environment.ProcessId.ToString(inv));
        var backend = new RaylibBackend();
        var marks = new List<(string Step, double At)>();
        Mark(marks, "runtime up, benchmark entered");
        using (var desktop = DesktopSession.Open(backend, TessaroApplication.CreateLoopOptions(dataPath), step => Mark(marks, step)))
        {
            var loop = desktop.Loop;
            loop.Step();
            Mark(marks, "first frame (title built and drawn)");
            Console.WriteLine(string.Format(inv, "process start to the title's first frame: {0:0} ms ({1})", marks[^1].At, Steps(marks)));
            Console.WriteLine(string.Format(inv, "the window can sleep on events: {0}", backend.CanWaitForEvents));

            // Settle: the title's opening animations and the first tiered recompilations run first.
            RunFor(loop, 10);

            long frames = 0;
            long movedAt = 0;
            var latencies = new List<double>();
            var lastPosition = loop.Input.PointerPosition;
            loop.FrameEnded += () =>
            {
                frames++;
                var moved = Interlocked.Exchange(ref movedAt, 0);
                if (moved != 0 && loop.Input.PointerPosition != lastPosition)
                {
                    latencies.Add(Stopwatch.GetElapsedTime(moved).TotalMilliseconds);
                }
                else if (moved != 0)
                {
                    Interlocked.CompareExchange(ref movedAt, moved, 0);
                }

                lastPosition = loop.Input.PointerPosition;
            };

            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            var waitsBefore = backend.EventWaits;
            var presentedBefore = backend.PresentedFrames;
            var mainBefore = MainThreadCpuSeconds();
            var threadsBefore = ThreadCpuSeconds();
            RunFor(loop, idleSeconds);
            var seconds = wall.Elapsed.TotalSeconds;
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds / seconds;
            var mainCpu = (MainThreadCpuSeconds() - mainBefore) / seconds;
            var idleFrames = frames;
            Console.WriteLine(string.Format(inv,
                "idle title window over {0:0.0} s: CPU {1:0.00}% of one core, {2} frames ({3:0.0} per second), {4} waits for events",
                seconds, cpu * 100, idleFrames, idleFrames / seconds, backend.EventWaits - waitsBefore));
            Console.WriteLine(string.Format(inv, "  of which the main thread {0:0.00}%; frames presented (changed, after a window event, or the refresh): {1}",
                mainCpu * 100, backend.PresentedFrames - presentedBefore));
            var threadsAfter = ThreadCpuSeconds();
            var workers = threadsAfter
                .Where(t => t.Key.StartsWith(".NET TP Worker", StringComparison.Ordinal))
                .Sum(t => t.Value.Seconds - (threadsBefore.TryGetValue(t.Key, out var b) ? b.Seconds : 0));
            var graphics = threadsAfter
                .Where(t => t.Key.StartsWith("llvmpipe", StringComparison.Ordinal))
                .Sum(t => t.Value.Seconds - (threadsBefore.TryGetValue(t.Key, out var b) ? b.Seconds : 0));
            Console.WriteLine(string.Format(inv,
                "  the window's own work (main thread and the software renderer's threads): {0:0.00}%; the thread pool's workers (the game's background work, such as seeds made while the stock fills): {1:0.00}%",
                (mainCpu + (graphics / seconds)) * 100, workers / seconds * 100));
            foreach (var (name, spent) in threadsAfter
                .Select(t => (t.Key, t.Value.Seconds - (threadsBefore.TryGetValue(t.Key, out var b) ? b.Seconds : 0)))
                .Where(t => t.Item2 > 0)
                .OrderByDescending(t => t.Item2)
                .Take(6))
            {
                Console.WriteLine(string.Format(inv, "    thread {0}: {1:0.00}%", name, spent / seconds * 100));
            }

            // Then real pointer moves while idle: how soon each reaches a frame.
            using (new Timer(_ => MovePointer(ref movedAt), null, TimeSpan.FromSeconds(0.7), TimeSpan.FromSeconds(0.9)))
            {
                RunFor(loop, 5);
            }

            latencies.Sort();
            if (latencies.Count > 0)
            {
                Console.WriteLine(string.Format(inv, "pointer moves sent while idle: {0}, reached a frame after median {1:0.0} ms, max {2:0.0} ms",
                    latencies.Count, latencies[latencies.Count / 2], latencies[^1]));
            }
        }

        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>
    /// Start after start of the built application as a player's desktop does it: <paramref name="runs"/> processes one
    /// after the other on one data folder and one cache folder, the first a first start (both folders new), each
    /// timed from process start to the title's first frame and then quit as the window's close does.
    /// </summary>
    public static int Starts(int runs)
    {
        var inv = CultureInfo.InvariantCulture;
        var root = Path.Combine(Path.GetTempPath(), "startbench-" + Environment.ProcessId.ToString(inv));
        var later = new List<double>();
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var start = StartOfThisProgram("start-measure", Path.Combine(root, "data"), Path.Combine(root, "cache"));
                start.RedirectStandardOutput = true;

                using var child = Process.Start(start)!;
                var line = child.StandardOutput.ReadToEnd().Trim();
                child.WaitForExit();
                if (child.ExitCode != 0 || !double.TryParse(line.Split(' ')[0], NumberStyles.Float, inv, out var ms))
                {
                    Console.WriteLine(string.Format(inv, "start {0} failed ({1}): {2}", i + 1, child.ExitCode, line));
                    return 1;
                }

                Console.WriteLine(string.Format(inv, "{0} start: {1}", i == 0 ? "first" : "later", line));
                if (i > 0)
                {
                    later.Add(ms);
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        later.Sort();
        if (later.Count > 0)
        {
            Console.WriteLine(string.Format(inv, "later starts, process start to the title's first frame: median {0:0} ms, best {1:0} ms, worst {2:0} ms over {3}",
                later[later.Count / 2], later[0], later[^1], later.Count));
        }

        return 0;
    }

    /// <summary>One start of <see cref="Starts"/>: prints the milliseconds to the first frame and the steps on one line.</summary>
    public static int MeasureStart(string dataPath, string cacheFolder)
    {
        var inv = CultureInfo.InvariantCulture;
        var marks = new List<(string Step, double At)>();
        StartupProfile.Begin(cacheFolder);
        Mark(marks, "runtime up, profile started");
        using (var desktop = DesktopSession.Open(new RaylibBackend(), TessaroApplication.CreateLoopOptions(dataPath), step => Mark(marks, step)))
        {
            var loop = desktop.Loop;
            loop.Step();
            Mark(marks, "first frame");
            Console.WriteLine(string.Format(inv, "{0:0} ms ({1})", marks[^1].At, Steps(marks)));

            // A short look at the title, then the quit a window close starts (it writes the records and the seed stock).
            RunFor(loop, 1);
            loop.Application.Quit();
            while (loop.IsRunning)
            {
                loop.Step();
            }
        }

        return 0;
    }

    /// <summary>A new process of this benchmark with <paramref name="arguments"/>, run as this one was (its own executable, or the host with its assembly).</summary>
    internal static ProcessStartInfo StartOfThisProgram(params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(TitleBench).Assembly.Location);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    private static readonly DateTime s_processStarted = Process.GetCurrentProcess().StartTime;

    private static void Mark(List<(string Step, double At)> marks, string step) =>
        marks.Add((step, (DateTime.Now - s_processStarted).TotalMilliseconds));

    private static string Steps(List<(string Step, double At)> marks) =>
        string.Join(", ", marks.Select(m => string.Format(CultureInfo.InvariantCulture, "{0} {1:0}", m.Step, m.At)));

    // Runs the loop as the player's window runs it (sleeping on events when idle) for a while, then stops it.
    private static void RunFor(GameLoop loop, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            loop.Step();
            if (loop.GetIdleWait() is { } wait)
            {
                loop.Backend.WaitForEvents(TimeSpan.FromSeconds(Math.Min(wait.TotalSeconds, Math.Max(0, seconds - watch.Elapsed.TotalSeconds))));
            }
        }
    }

    // The main thread's user and system time from the kernel's per-thread figures (the process id is the main thread's).
    private static double MainThreadCpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/self/task/{Environment.ProcessId}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    // Every thread's user and system time, by thread id and name.
    private static Dictionary<string, (double Seconds, int Id)> ThreadCpuSeconds()
    {
        var result = new Dictionary<string, (double, int)>();
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var name = stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')] + "#" + Path.GetFileName(dir);
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                result[name] = ((long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0, 0);
            }
            catch (IOException)
            {
            }
        }

        return result;
    }

    // A real pointer move through the X server's test extension, at a new spot each time.
    private static void MovePointer(ref long movedAt)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return;
        }

        try
        {
            var spot = 200 + (Environment.TickCount % 300);
            Interlocked.Exchange(ref movedAt, Stopwatch.GetTimestamp());
            _ = XTestFakeMotionEvent(display, -1, spot, spot, 0);
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
