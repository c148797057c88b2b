using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Platform;
using Engine.Raylib;
using GameBench;
using TessaroApp.Shell.Common;
using WindowBench;
using TessaroApp.Game.Board;
using TessaroApp.Game.Capture;
using TessaroApp.Shell.Adapters;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;

// The game board in a real window: pictures of an L17_8 and a P10_12 board with a pair selected and removed
// through synthetic presses (line and rings drawn), one picture per tile image set, the starting-board capture,
// and the figures: median CPU frame time of a full L17_8 board with removals and their effects running, and
// the time of the capture.
// usage: GameBench [outputFolder] [measuredFrames]   or   GameBench title [idleSeconds]   or   GameBench start [runs]   or   GameBench scene   or   GameBench title-ready <dataFolder> [runs]
if (DisplayCheck.ExitCodeWithoutDisplay(Console.Error) is { } code)
{
    return code;
}

if (args.Length > 0 && args[0] == "scene")
{
    return GameSceneBench.Run();
}

if (args.Length > 1 && args[0] == "title-ready")
{
    return TitleReadyBench.Prepare(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3);
}

if (args.Length > 1 && args[0] == "title-ready-measure")
{
    return TitleReadyBench.Measure(args[1]);
}

if (args.Length > 0 && args[0] == "start")
{
    return TitleBench.Starts(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6);
}

if (args.Length > 2 && args[0] == "start-measure")
{
    return TitleBench.MeasureStart(args[1], args[2]);
}

if (args.Length > 0 && args[0] == "title")
{
    return TitleBench.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30);
}

var output = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "gamebench");
var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
Directory.CreateDirectory(output);
var dataPath = Path.Combine(Path.GetTempPath(), "gamebench-data-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

var backend = new RaylibBackend { OpenAudio = false };
using var loop = new GameLoop(backend, new RealTimeClock(), new GameLoopOptions
{
    Window = new WindowSettings("Game benchmark", WindowSizing.LongSide, WindowSizing.ShortSide, TargetFramesPerSecond: 0),
    DataPath = dataPath,
});
PlatformStorage.InstallFor(loop);
using var fonts = new UiFontSet(backend, AppAssets.DefaultFontPath);
using var ui = loop.AddRenderPass(new UiRenderer(fonts));
MainThreadPoster.SetMainThread();
UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
Settings.Initialize(new PlatformUserDataAdapter());
GameInfo.Initialize(new PlatformUserDataAdapter());
Settings.AssistMethod = [.. TouchAssistant.Nothing];

BoardObjects? board = null;
loop.Scenes.Register("Board", _ => board = BoardBuilder.Build());
_ = loop.Scenes.Load("Board");
loop.Step();
var bench = new BoardBench(loop, backend, board!, output);
var inv = CultureInfo.InvariantCulture;

// Pictures: each size with a pair selected, then removed by presses; the capture of each starting board.
foreach (var size in new[] { StageSize.L17_8, StageSize.P10_12 })
{
    bench.ShowNewGame(size, 20261227);
    bench.Screenshot($"{size}-start.png");
    var captureMs = bench.Capture($"{size}-stageInitial.png");
    Console.WriteLine(string.Format(inv, "{0}: capture {1:0.0} ms (the frame that took it, minus a plain frame)", size, captureMs));
    var pair = bench.TapSelectAndRemove(out var selectedShot);
    Console.WriteLine(string.Format(inv, "{0}: selected and removed {1} by presses ({2})", size, pair, selectedShot));
    bench.Screenshot($"{size}-removed.png");
}

// One picture per image set on the landscape board.
bench.ShowNewGame(StageSize.L17_8, 20261227);
foreach (var set in Enum.GetValues<PaiImageSet>())
{
    board!.PaiManager.ChangePaiImageSetSprite(set);
    bench.Screenshot($"set-{set}.png");
}

board!.PaiManager.ChangePaiImageSetSprite(PaiImageSet.Default);

// From here on the widget panel is shown beside the board (as the game's own panel would be).
BenchPanel.Build();
using var sampler = Environment.GetEnvironmentVariable("GAMEBENCH_ALLOCATIONS") == "1" ? new AllocationSampler() : null;
var allocation = bench.MeasureAllocation(frames, sampler);
Console.WriteLine(string.Format(inv, "still full L17_8 board and panel, {0} frames: {1:0} bytes allocated per frame (max {2}), {3} gen-0 collections",
    frames, allocation.BytesPerFrame, allocation.MaxFrameBytes, allocation.Gen0));
foreach (var (type, samples) in sampler?.Top(25) ?? [])
{
    Console.WriteLine(string.Format(inv, "  allocation samples {0,5}  {1}", samples, type));
}

var still = bench.MeasureFrames(frames / 2, removalEvery: 0);
Console.WriteLine(string.Format(inv, "still full L17_8 board: median {0:0.00} ms, engine work and submission {1:0.00} ms",
    still.MedianStep, still.MedianOurs));

// Frame time: a full L17_8 board, a removal every 20 frames so the line and the rings keep running.
var figures = bench.MeasureFrames(frames);
Console.WriteLine(string.Format(inv,
    "frame time over {0} frames (cap off, full redraw, removals every {1} frames): median {2:0.00} ms, p95 {3:0.00} ms",
    frames, BoardBench.RemovalEvery, figures.MedianStep, figures.P95Step));
Console.WriteLine(string.Format(inv,
    "  engine work and draw submission (CPU of the frame without rasterising and presenting): median {0:0.00} ms, p95 {1:0.00} ms",
    figures.MedianOurs, figures.P95Ours));
Console.WriteLine(string.Format(inv, "  rasterise (software GL) and present: median {0:0.00} ms; process CPU per frame {1:0.00} ms",
    figures.MedianPresent, figures.ProcessCpuPerFrame));
Console.WriteLine(string.Format(inv, "  removals made: {0}", figures.Removals));

var captureTimes = bench.MeasureCaptures(10);
Console.WriteLine(string.Format(inv,
    "capture on the main thread (render, read back, cut): median {0:0.0} ms, max {1:0.0} ms over {2}; until the PNG is encoded and written: median {3:0.0} ms",
    captureTimes.Median, captureTimes.Max, captureTimes.Count, captureTimes.MedianUntilWritten));
Console.WriteLine("pictures in " + output);
try
{
    Directory.Delete(dataPath, recursive: true);
}
catch (IOException)
{
}

return 0;
