/*
 * Measures frame times in the application's real game scene, from start-up to the result panel,
 * and prints them to the console. Run brings the application up, then loads two prepared boards
 * through LoadGame and puts each through StuckCheck, and last times the two result panels. The
 * application's flows are started without awaiting them, because they advance only while this code
 * steps the loop. Measure steps and records times, StepUntil steps without recording, and both
 * stop at a time limit as well as at their condition.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Frame;
using Engine.Localization;
using Engine.Raylib;
using TessaroApp.Game.Driver;
using TessaroApp.Game.Result;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Tools;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace GameBench;

/// <summary>
/// The application's game scene in a real window with a real-time clock: the frame times while the stuck check
/// waits and searches on a nearly full L17_8 board, the search's own time, the frame times while a stuck check
/// steps an unsolvable L17_8 board back to a solvable one, and the frame times while the result panel slides in.
/// </summary>
internal static class GameSceneBench
{
    /// <summary>
    /// Keeps the decimal point in the printed numbers the same on machines with other regional
    /// settings.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run()
    {
        // The process id gives each run a data directory of its own, apart from the player's data
        // and from other runs at the same time.
        var dataPath = Path.Combine(Path.GetTempPath(), "gamescenebench-" + Environment.ProcessId.ToString(Inv));
        var backend = new RaylibBackend { OpenAudio = false };
        var options = TessaroApplication.CreateLoopOptions(dataPath);
        // Takes over the application's own options except for the frame rate, where 0 removes the
        // cap that would otherwise pad the measured times.
        using var loop = new GameLoop(backend, new RealTimeClock(), new GameLoopOptions
        {
            Window = options.Window with { TargetFramesPerSecond = 0 },
            Application = options.Application,
            DataPath = options.DataPath,
        });
        TessaroApplication.LoadStrings(AppAssets.StringsFolder);
        using var fonts = new UiFontSet(backend, AppAssets.DefaultFontPath);
        // Needs the strings loaded above, since the texts come from the localizer's keys.
        // Preloading them keeps this font work out of the measured frames.
        fonts.Preload(Localizer.Current.GetKeys().Select(k => Localizer.Current.GetText(k) ?? string.Empty));
        using var ui = loop.AddRenderPass(new UiRenderer(fonts));
        TessaroApplication.Configure(loop);
        StepUntil(loop, () => ManagerBase.IsInitialized);
        // A first start goes on to the tutorial; the game scene replaces it.
        StepUntil(loop, () => loop.Scenes.ActiveScene.Name == nameof(Scene.Tutorial));
        Settings.AssistMethod = [.. TouchAssistant.Nothing];
        Settings.IsShowStartMrquee = false;
        PlatformSettings.Instance.IsUseGameCommandConfirm = false;
        // Makes still frames count in full; otherwise a quiet screen would bring the median down.
        backend.SkipUnchangedFrames = false;

        // A nearly full board: ten pairs taken.
        var full = new MinedStage(StageSize.L17_8, 170_817, 0);
        for (var i = 0; i < 10; i++)
        {
            // Each removal changes the list of removable pairs, so the first entry is looked up
            // anew each time.
            full.RemoveIfPossible(full.RemovablePairs[0]);
        }

        // A first visit would show the game screen's tour: mark it shown from a first load, then load again.
        _ = loop.Scenes.Load(nameof(Scene.Game));
        // The tour object exists only once the scene is up, so it cannot be marked as shown before
        // this wait ends.
        StepUntil(loop, () => loop.Scenes.ActiveScene.FindComponent<GameManager>() is { GameMarkerHelpTour: not null });
        loop.Scenes.ActiveScene.FindComponent<GameManager>()!.GameMarkerHelpTour!.SetAlreadyShow();

        var manager = LoadGame(loop, full);
        Console.WriteLine(string.Format(Inv, "stuck check on an L17_8 board with {0} of its pairs taken:", full.Step));
        StuckCheck(loop, backend, manager, stepBack: false);

        // This board has one move left and that move deadlocks it, so the check has to find it
        // unsolvable and can offer the step back.
        var stuck = OneMoveBeforeDeadlock(StageSize.L17_8);
        manager = LoadGame(loop, stuck);
        Console.WriteLine(string.Format(Inv, "stuck check with the step back to a solvable board, L17_8 with {0} pairs taken:", stuck.Step));
        StuckCheck(loop, backend, manager, stepBack: true);

        GameInfo.End();
        foreach (var type in new[] { ResultType.Clear, ResultType.Stuck })
        {
            // The task is kept, not awaited: the panel stays open until the menu button is clicked
            // below, and awaiting it here would stop the frames.
            var shown = manager.ShowResultPanel(type);
            var (times, ours) = Measure(loop, backend, () => !manager.ResultPanelController!.IsShowUpAnimating, 5);
            Report($"result panel {type} sliding in", times, ours);
            manager.ResultPanelController!.OnMenuButtonClick();
            StepUntil(loop, () => shown.IsCompleted);
        }

        return 0;
    }

    private static GameManager LoadGame(GameLoop loop, MinedStage stage)
    {
        // The old scene stays active for a while after a load is requested. Remembering its
        // manager lets the wait below end only when a different one appears, not at once with the
        // old one.
        var previous = loop.Scenes.ActiveScene.FindComponent<GameManager>();
        // The game must be set before the load, because the scene starts with the current game.
        GameInfo.CreateRandomGame(stage);
        _ = loop.Scenes.Load(nameof(Scene.Game));
        StepUntil(loop, () => loop.Scenes.ActiveScene.FindComponent<GameManager>() is { } m && !ReferenceEquals(m, previous));
        var manager = loop.Scenes.ActiveScene.FindComponent<GameManager>()!;
        StepUntil(loop, () => manager.StartFlow.IsCompleted);
        // Sixty more frames let the scene settle after its start flow, so the effects of loading
        // stay out of the measurement that follows.
        for (var i = 0; i < 60; i++)
        {
            loop.Step();
        }

        return manager;
    }

    private static void StuckCheck(GameLoop loop, RaylibBackend backend, GameManager manager, bool stepBack)
    {
        // Only starts the check. Its wait, its search and its dialog then advance with the frames
        // stepped by Measure below.
        manager.CheckStuckButtonClicked();
        var waitWatch = Stopwatch.StartNew();
        var (waitTimes, waitOurs) = Measure(loop, backend, () => manager.LastStuckWaitSteps > 0, 60);
        Report(string.Format(Inv, "  wait of {0} steps ({1:0.0} s; dialog \"{2}\", flow {3})", manager.LastStuckWaitSteps, waitWatch.Elapsed.TotalSeconds, Title(), manager.CheckStuckFlow.Status), waitTimes, waitOurs);
        var searchWatch = Stopwatch.StartNew();
        // The search is over when the dialog shows one of these two titles. They are compared as
        // displayed text, so they must match the loaded strings; after a change of wording or
        // language the loop would run for its full 120 seconds.
        var (searchTimes, searchOurs) = Measure(loop, backend, () => Title() is "Still solvable" or "Stuck", 120);
        Console.WriteLine(string.Format(Inv, "  search: {0:0} ms, answer \"{1}\"", searchWatch.Elapsed.TotalMilliseconds, Title()));
        Report("  frames during the search", searchTimes, searchOurs);
        // The Yes button is active only when the dialog offers the step back, so it serves as the
        // sign of that offer. It must be read before the dialog is hidden.
        var offered = DialogFacade.DialogController!.YesButton!.GameObject.ActiveSelf;
        // Yes is given only when a step back is both wanted and offered; in the other cases Ok
        // closes the dialog and the board stays.
        DialogFacade.DialogController.Hide(stepBack && offered ? DialogResult.Yes : DialogResult.Ok);
        if (stepBack && offered)
        {
            var steps = GameInfo.Stage!.Step;
            var backWatch = Stopwatch.StartNew();
            var (backTimes, backOurs) = Measure(loop, backend, () => manager.CheckStuckFlow.IsCompleted, 120);
            // The board's step count falls as pairs are put back: 60 before and 57 after prints 3
            // pairs.
            Console.WriteLine(string.Format(Inv, "  step back to a solvable board: {0} pairs in {1:0} ms", steps - GameInfo.Stage!.Step, backWatch.Elapsed.TotalMilliseconds));
            Report("  frames during the step back", backTimes, backOurs);
        }

        // After Ok the flow still needs frames to finish. After a completed step back the
        // condition already holds and no frame runs.
        StepUntil(loop, () => manager.CheckStuckFlow.IsCompleted);
    }

    /// <summary>
    /// Gives null while no dialog is showing, so a title left over from a closed dialog cannot end
    /// the search measurement early.
    /// </summary>
    private static string? Title() => DialogFacade.DialogController is { IsShowing: true } d ? d.Title?.Content : null;

    /// <summary>
    /// Returns two lists with one entry per frame: the whole step, and the step without the time
    /// spent presenting. The condition is tested before each frame and outside the timing, so one
    /// that already holds gives empty lists.
    /// </summary>
    private static (List<double> Times, List<double> Ours) Measure(GameLoop loop, RaylibBackend backend, Func<bool> until, double seconds)
    {
        var times = new List<double>();
        var ours = new List<double>();
        var watch = new Stopwatch();
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!until() && DateTime.UtcNow < deadline)
        {
            watch.Restart();
            loop.Step();
            var t = watch.Elapsed.TotalMilliseconds;
            times.Add(t);
            ours.Add(t - backend.LastPresentTime.TotalMilliseconds);
        }

        return (times, ours);
    }

    private static void Report(string what, List<double> times, List<double> ours)
    {
        // The lookups below need at least one entry, and a phase can be over before its first
        // frame.
        if (times.Count == 0)
        {
            Console.WriteLine(what + ": no frames");
            return;
        }

        // Sorts the caller's lists in place, after which entries with the same index no longer
        // belong to the same frame. With 200 frames the median is entry 100 and the p99 entry 198.
        times.Sort();
        ours.Sort();
        Console.WriteLine(string.Format(Inv, "{0}: {1} frames, median {2:0.00} ms, p99 {3:0.00} ms, max {4:0.00} ms (engine work and draw submission: median {5:0.00} ms, max {6:0.00} ms)",
            what, times.Count, times[times.Count / 2], times[(int)(times.Count * 0.99)], times[^1], ours[ours.Count / 2], ours[^1]));
    }

    /// <summary>
    /// Returns when the condition holds or after 60 seconds, whichever comes first, without telling
    /// the caller which it was.
    /// </summary>
    private static void StepUntil(GameLoop loop, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            loop.Step();
        }
    }

    // Takes the first removable pair until one move is left whose taking deadlocks the board; that board cannot be cleared.
    private static MinedStage OneMoveBeforeDeadlock(StageSize size)
    {
        // Tries seeds upward from 1 with no upper limit and takes the first that fits, so the
        // search comes to the same board on each run.
        for (var seed = 1; ; seed++)
        {
            var probe = new MinedStage(size, seed, 0);
            var history = new List<PaiPair>();
            var lastChoices = 0;
            while (probe.RemovablePairs.Count > 0)
            {
                // After the loop this holds the number of choices before the last move; 1 means
                // that move was forced.
                lastChoices = probe.RemovablePairs.Count;
                history.Add(probe.RemovablePairs[0]);
                probe.RemoveIfPossible(history[^1]);
            }

            // IsDeadlocked tells a stuck board from a cleared one, as both end the loop. More than
            // 20 moves leaves out boards that get stuck early.
            if (probe.IsDeadlocked && lastChoices == 1 && history.Count > 20)
            {
                var stage = new MinedStage(size, seed, 0);
                // Replays the moves on a fresh stage of the same size and seed, without the last
                // one. A history of 25 pairs gives a board with 24 taken, which relies on the seed
                // dealing the same tiles again.
                foreach (var pair in history.Take(history.Count - 1))
                {
                    stage.RemoveIfPossible(pair);
                }

                return stage;
            }
        }
    }
}
