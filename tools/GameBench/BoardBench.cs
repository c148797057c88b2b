/*
 * Plays the board scene frame by frame and measures what the frames cost. Nothing moves unless the
 * loop is stepped, so each method shows a board, triggers something and then runs the frames that
 * carry it out. The measuring methods start with ShowNewGame, which caps the frame rate at 60, and
 * lift the cap afterwards. They share the backend's settings and the seed counter, so the order in
 * which they are called decides which boards they get.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Frame;
using Engine.Platform;
using Engine.Raylib;
using TessaroApp.Game.Board;
using TessaroApp.Game.Capture;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace GameBench;

/// <summary>Drives the board scene of the benchmark: new games, synthetic presses, pictures and timings.</summary>
internal sealed class BoardBench(GameLoop loop, RaylibBackend backend, BoardObjects board, string output)
{
    /// <summary>A pair is removed every this many frames while the frame time is measured.</summary>
    public const int RemovalEvery = 20;

    /// <summary>
    /// Goes up with each new board of the measurements, so boards differ within a run, while the
    /// same order of calls uses the same seeds again.
    /// </summary>
    private int _seed = 1000;

    /// <summary>
    /// Makes the stage the current game, hands it to the board and only then starts the game;
    /// RemoveOnePair keeps the same order. One frame runs after the orientation request, before the
    /// stage is built.
    /// </summary>
    public void ShowNewGame(StageSize size, int seed)
    {
        backend.SetTargetFramesPerSecond(60);
        loop.Screen.RequestOrientation(StageSizes.IsLandscape(size) ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        loop.Step();
        var stage = new MinedStage(size, seed, 0);
        GameInfo.CreateRandomGame(stage);
        board.PaiManager.SetStage(stage);
        GameInfo.Start();
        Steps(3);
    }

    public void Screenshot(string name)
    {
        // The save is only started here and gets up to 30 frames to complete.
        var done = backend.SaveScreenshotAsync(Path.Combine(output, name));
        for (var i = 0; i < 30 && !done.IsCompleted; i++)
        {
            loop.Step();
        }

        // Waits at most ten seconds more without running frames, and throws if the save failed.
        done.Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>Captures the board on show and copies the picture out; returns the extra time of the frame that took it.</summary>
    public double Capture(string name) => Capture(name, out _);

    /// <summary>As <see cref="Capture(string)"/>; <paramref name="untilWritten"/> is the time from the call until the file is written.</summary>
    public double Capture(string name, out double untilWritten)
    {
        // The median of ten ordinary frames is the baseline. If it is 2 ms and the capturing frame
        // takes 9.5 ms, the method returns 7.5 ms.
        var plain = Median(Enumerable.Range(0, 10).Select(_ => TimeStep()).ToArray());
        var whole = Stopwatch.StartNew();
        var task = board.PaiManager.CaptchaScreenAsync(0.3f);
        var took = 0.0;
        for (var i = 0; i < 5 && !task.IsCompleted; i++)
        {
            // Overwritten on each pass, so it ends as the time of the last frame run before the
            // task was seen complete.
            took = TimeStep();
        }

        task.Wait(TimeSpan.FromSeconds(10));
        // The capture task and the file write are separate tasks. The copy below reads the file,
        // so the write must be over first.
        CaptureCameraController.LastWrite.Wait(TimeSpan.FromSeconds(10));
        untilWritten = whole.Elapsed.TotalMilliseconds;
        File.Copy(CaptureCameraController.CaptureStageFileName!, Path.Combine(output, name), overwrite: true);
        return took - plain;
    }

    /// <summary>Taps a removable pair's first tile, saves a picture, taps the second; returns the pair.</summary>
    public PaiPair TapSelectAndRemove(out string selectedShot)
    {
        // Needs a board with at least one removable pair, such as a fresh one, since the first
        // entry is taken unchecked.
        var stage = GameInfo.Stage!;
        var pair = stage.RemovablePairs[0];
        Tap(pair.Position0);
        selectedShot = $"{stage.StageSize}-selected.png";
        Screenshot(selectedShot);
        Tap(pair.Position1);
        // The position is empty only if both presses arrived and matched, so this catches taps
        // that missed their tiles.
        if (stage[pair.Position0] != Pai.NULL)
        {
            throw new InvalidOperationException("the presses did not remove the pair");
        }

        // Halfway through the line's fade, the rings growing.
        Steps(25);
        return pair;
    }

    public (double MedianStep, double P95Step, double MedianOurs, double P95Ours, double MedianPresent, double ProcessCpuPerFrame, int Removals) MeasureFrames(int frames, int removalEvery = RemovalEvery)
    {
        ShowNewGame(StageSize.L17_8, _seed++);
        // ShowNewGame has just set 60 frames per second, and waiting for that rate would hide the
        // real frame time.
        backend.SetTargetFramesPerSecond(0);
        // A board at rest looks the same from frame to frame; skipped frames would make the times
        // look too short.
        backend.SkipUnchangedFrames = false;
        Steps(120);
        var steps = new double[frames];
        var presents = new double[frames];
        var removals = 0;
        // Processor time covers the threads of the whole process, so per frame it can exceed the
        // time of the step.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            // Removals happen at frames 0, 20, 40 and so on by default, before the timed step, so
            // the step's time leaves out the tap handling. A value of 0 turns them off and also
            // avoids a division by zero.
            if (removalEvery > 0 && i % removalEvery == 0)
            {
                removals += RemoveOnePair() ? 1 : 0;
            }

            steps[i] = TimeStep();
            presents[i] = backend.LastPresentTime.TotalMilliseconds;
        }

        var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        // A step of 4 ms with 1.5 ms spent presenting counts as 2.5 ms of own work.
        var ours = steps.Zip(presents, (s, p) => s - p).ToArray();
        backend.SkipUnchangedFrames = true;
        return (Median(steps), Percentile(steps, 0.95), Median(ours), Percentile(ours, 0.95), Median(presents), cpuPerFrame, removals);
    }

    /// <summary>
    /// Bytes allocated on the main thread per frame and gen-0 collections over still frames of a full L17_8
    /// board (after a warm-up, so tiered compilation and first-use caches have settled).
    /// </summary>
    public (double BytesPerFrame, long MaxFrameBytes, int Gen0) MeasureAllocation(int frames, AllocationSampler? sampler = null)
    {
        ShowNewGame(StageSize.L17_8, _seed++);
        backend.SetTargetFramesPerSecond(0);
        backend.SkipUnchangedFrames = false;
        Steps(600);
        if (sampler is not null)
        {
            // Sampling is on only around the measured frames, so the allocations of the warm-up
            // are not counted.
            sampler.IsSampling = true;
        }

        var gen0 = GC.CollectionCount(0);
        // This counter covers the calling thread only, while the collection count is for the whole
        // process.
        var total = GC.GetAllocatedBytesForCurrentThread();
        long max = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            loop.Step();
            // The largest single frame shows a rare burst that the average over the frames would
            // flatten.
            max = Math.Max(max, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - total;
        if (sampler is not null)
        {
            sampler.IsSampling = false;
        }

        backend.SkipUnchangedFrames = true;
        return ((double)bytes / frames, max, GC.CollectionCount(0) - gen0);
    }

    public (double Median, double Max, double MedianUntilWritten, int Count) MeasureCaptures(int count)
    {
        ShowNewGame(StageSize.L17_8, _seed++);
        backend.SetTargetFramesPerSecond(0);
        var times = new double[count];
        var written = new double[count];
        for (var i = 0; i < count; i++)
        {
            times[i] = Capture($"capture-{i}.png", out written[i]);
        }

        // The copies exist only because Capture writes them, so they are removed by name pattern
        // once timed.
        foreach (var file in Directory.GetFiles(output, "capture-*.png"))
        {
            File.Delete(file);
        }

        return (Median(times), times.Max(), Median(written), count);
    }

    // A removal through the board's own tap handling, as a press would make it; a finished board starts anew.
    private bool RemoveOnePair()
    {
        var stage = GameInfo.Stage!;
        // Applies to a cleared board and to a deadlocked one. The new board counts as no removal,
        // so the reported removals can be fewer than the attempts.
        if (stage.RemovablePairs.Count == 0)
        {
            var next = new MinedStage(StageSize.L17_8, _seed++, 0);
            GameInfo.CreateRandomGame(next);
            board.PaiManager.SetStage(next);
            GameInfo.Start();
            return false;
        }

        var pair = stage.RemovablePairs[^1];
        // A tile still selected would be matched with the first position below, so the selection
        // is cleared first.
        board.PaiManager.Select(null);
        board.GameInputManager.CheckTapPaiResult(pair.Position0);
        board.GameInputManager.CheckTapPaiResult(pair.Position1);
        return stage[pair.Position0] == Pai.NULL;
    }

    /// <summary>
    /// Goes from board position to world to screen and in through the synthetic input, then runs
    /// three frames for the press to be handled. RemoveOnePair calls the tap handling directly and
    /// needs no frames.
    /// </summary>
    private void Tap(Position position)
    {
        var world = board.PaiManager.ConvertPosition(position);
        loop.Input.Synthetic.Tap(board.Camera.WorldToScreen(new Vector2(world.X, world.Y)));
        Steps(3);
    }

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            loop.Step();
        }
    }

    private double TimeStep()
    {
        var watch = Stopwatch.StartNew();
        loop.Step();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Sorts a copy, so the caller's order stays. The index is the count times the share, rounded
    /// down: 200 values at 0.95 give index 190, and ten values at 0.5 give index 5, the upper of
    /// the middle two. Math.Min keeps a share of 1 inside the array; an empty array throws.
    /// </summary>
    private static double Percentile(double[] values, double share)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
    }
}
