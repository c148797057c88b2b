/*
 * Measures start-up time, frame time and idle CPU use of a real window that shows BenchBoard and
 * BenchPanel. The order of the phases matters: the first step ends the start-up measurement,
 * warm-up steps follow, then the uncapped frames are timed, and last come three idle runs at 60
 * frames per second. The phases share one loop and backend, whose settings are switched between
 * them, so moving a phase also changes the conditions it runs under.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Backend;
using Engine.Frame;
using Engine.Raylib;
using WindowBench;

// Window figures under the real backend: time from process start to the first presented frame,
// the median CPU time of a frame with the board and a widget panel (frame cap off), and the CPU
// share of the same window idling at 60 frames per second.
// usage: WindowBench [fontPath] [measuredFrames] [idleSeconds]
if (DisplayCheck.ExitCodeWithoutDisplay(Console.Error) is { } code)
{
    return code;
}

// The default path climbs five folders from the build output to reach the app folder.
string fontPath = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "../../../../../app/assets/Fonts/WenQuanYiMicroHei-Subset.ttf");
// Must be at least 1, because the report reads the last element of the sorted times.
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
double idleSeconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 5;

var backend = new RaylibBackend { OpenAudio = true };
using var loop = new GameLoop(backend, new RealTimeClock(), new GameLoopOptions
{
    Window = new WindowSettings("Window benchmark", WindowSizing.LongSide, WindowSizing.ShortSide, TargetFramesPerSecond: 0),
    DataPath = Path.Combine(Path.GetTempPath(), "window-bench"),
});
using var fonts = new UiFontSet(backend, fontPath);
using var board = new BenchBoard(backend, fonts.Get(null), new Rect(0, 0, 820, 720));
loop.AddRenderPass(board);
loop.AddRenderPass(new UiRenderer(fonts));

loop.Scenes.Register("Bench", _ => BenchPanel.Build());
_ = loop.Scenes.Load("Bench");
loop.Step();
// StartTime is in local time, hence Now and not UtcNow.
double startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

// Warm-up: these steps are not timed, so first-use costs such as just-in-time compilation weigh
// less on the figures.
for (int i = 0; i < 120; i++)
{
    loop.Step();
}

// Every frame drawn in full, as when something moves on screen.
backend.SkipUnchangedFrames = false;
var times = new double[frames];
var presents = new double[frames];
var watch = new Stopwatch();
for (int i = 0; i < frames; i++)
{
    watch.Restart();
    loop.Step();
    times[i] = watch.Elapsed.TotalMilliseconds;
    // Read right after the step, so that it belongs to the same frame as times[i].
    presents[i] = backend.LastPresentTime.TotalMilliseconds;
}

// The pairs match by index, so the subtraction has to come before the arrays are sorted.
var ours = times.Zip(presents, (t, p) => t - p).ToArray();
Array.Sort(times);
Array.Sort(presents);
Array.Sort(ours);

// Idle: the same window paced to 60 frames per second, with and without skipping unchanged frames.
backend.SetTargetFramesPerSecond(60);
// Skipping is still off from the timed phase, which makes this the full-redraw figure.
var (idleFrames, idleSeconds1, cpuRedraw) = Idle(loop, idleSeconds);
backend.SkipUnchangedFrames = true;
long presentedBefore = backend.PresentedFrames;
var (skipFrames, skipSeconds, cpuSkip) = Idle(loop, idleSeconds);
long presentedIdle = backend.PresentedFrames - presentedBefore;
presentedBefore = backend.PresentedFrames;
var (sleepFrames, sleepSeconds, cpuSleep) = Idle(loop, idleSeconds, sleepOnEvents: true);
long presentedSleeping = backend.PresentedFrames - presentedBefore;

var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(inv, "backend audio ready: {0}", backend.IsAudioReady));
Console.WriteLine(string.Format(inv, "process start to first frame: {0:0} ms", startup));
// Percentiles are positions in the sorted array: with 600 frames the median is element 300 and p95
// element 570.
Console.WriteLine(string.Format(inv, "frame time over {0} frames (cap off): median {1:0.00} ms, p95 {2:0.00} ms, max {3:0.00} ms",
    frames, times[frames / 2], times[(int)(frames * 0.95)], times[^1]));
Console.WriteLine(string.Format(inv, "  of which engine work and draw submission: median {0:0.00} ms, p95 {1:0.00} ms; rasterise (software GL) and present: median {2:0.00} ms",
    ours[frames / 2], ours[(int)(frames * 0.95)], presents[frames / 2]));
Console.WriteLine(string.Format(inv, "idle at 60 fps, every frame drawn: {0} frames in {1:0.0} s, CPU {2:0.0}% of one core",
    idleFrames, idleSeconds1, cpuRedraw * 100));
Console.WriteLine(string.Format(inv, "idle at 60 fps, unchanged frames skipped (default): {0} frames in {1:0.0} s, {2} presented, CPU {3:0.0}% of one core",
    skipFrames, skipSeconds, presentedIdle, cpuSkip * 100));
Console.WriteLine(string.Format(inv, "idle, sleeping on window events between idle frames (as the running loop does): {0} frames in {1:0.0} s, {2} presented, CPU {3:0.0}% of one core",
    sleepFrames, sleepSeconds, presentedSleeping, cpuSleep * 100));
return 0;

// Steps the loop for the given time and returns the CPU time used per second of wall time. 0.25 s
// of CPU over 5 s gives 0.05, printed as 5.0%. Processor time adds up the threads of the process,
// so the share can exceed 1.
static (int Frames, double Seconds, double CpuShare) Idle(GameLoop loop, double seconds, bool sleepOnEvents = false)
{
    // Lets the effects of a changed setting settle before the clock starts.
    for (int i = 0; i < 30; i++)
    {
        loop.Step();
    }

    var process = Process.GetCurrentProcess();
    process.Refresh();
    var cpuBefore = process.TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    int count = 0;
    while (wall.Elapsed.TotalSeconds < seconds)
    {
        loop.Step();
        count++;
        // A null wait means no sleep, and the next step follows at once.
        if (sleepOnEvents && loop.GetIdleWait() is { } wait)
        {
            loop.Backend.WaitForEvents(wait);
        }
    }

    // Drops cached process data before the second reading. The last step or wait can run past the
    // limit, so the share is divided by the real elapsed time and not by the requested seconds.
    process.Refresh();
    return (count, wall.Elapsed.TotalSeconds, (process.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds);
}
