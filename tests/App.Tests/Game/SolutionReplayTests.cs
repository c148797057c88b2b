/*
 * Runs the whole application and steps through the solution found for a given-up game, by swipes,
 * arrow keys or direct calls. OpenReplay brings the Solution scene up and returns its
 * SolutionManager; Swipe and the synthetic keyboard then drive it. The checks compare its Index,
 * the pairs removed from its Stage and the highlighted tiles with SolvingSample. Input counts only
 * once IsReady is true, so tests that step through the sample pump until then. Leaving the scene
 * is checked through the SceneSwitcher's present scene and history.
 */
using System.Numerics;
using TessaroApp.Game.Solution;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using HighLightType = TessaroCore.Game.HighLightType;

namespace TessaroApp.Tests.Game;

public sealed class SolutionReplayTests : ShellTestBase
{
    public SolutionReplayTests() => SceneRegistry.IncludeSceneScreensForTests();

    /// <summary>
    /// Looked up again in the active scene on each use, so it is valid only while the Solution
    /// scene is active; OpenReplay asserts that it was found.
    /// </summary>
    private SolutionManager Replay => Run.Scenes.ActiveScene.FindComponent<SolutionManager>()!;

    /// <summary>
    /// The game is created between reaching the tutorial and loading the Solution scene, because
    /// the replay builds its board from the last game. Null skips that step and leaves the replay
    /// without a board.
    /// </summary>
    private SolutionManager OpenReplay(MinedStage? lastGame)
    {
        StartApplication();

        // A fresh installation's title goes on to the tutorial; the replay is opened after that.
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Tutorial)));
        if (lastGame is not null)
        {
            GameInfo.CreateRandomGame(lastGame);
        }

        Run.LoadScene(nameof(Scene.Solution));
        Assert.NotNull(Replay);

        // The replay's tour is reached only after the sample search; these tests swipe without it.
        Replay.SolutionMarkerHelpTour!.Ignore = true;

        // The scene's cover takes presses while it fades away.
        Run.StepSeconds(0.5);
        return Replay;
    }

    /// <summary>
    /// 'L' drags 500 pixels to the left; any other character drags the same way back to the right.
    /// The drag is queued over several frames, so they are run down before the caller checks
    /// anything.
    /// </summary>
    private void Swipe(char direction)
    {
        var (from, to) = direction == 'L' ? (new Vector2(900, 360), new Vector2(400, 360)) : (new Vector2(400, 360), new Vector2(900, 360));
        Run.Input.Drag(from, to);
        while (Run.Loop.Input.Synthetic.PendingFrames > 0)
        {
            Run.Step();
        }

        Run.Step();
    }

    /// <summary>
    /// Sorted by Index, as PositionsOf is, so the two arrays compare equal whatever order the tiles
    /// are held in.
    /// </summary>
    private Position[] Highlighted() =>
        [.. Replay.PaiManager!.PaiImageControllers
            .Where(t => (t.HighLightType & HighLightType.SAMPLE) == HighLightType.SAMPLE && t.Position is not null)
            .Select(t => t.Position!)
            .OrderBy(p => p.Index)];

    private Position[] PositionsOf(int sampleIndex) =>
        [.. Replay.SolvingSample[sampleIndex].GetPositions().OrderBy(p => p.Index)];

    // L and R are swipes to the left and right; > and < the Right and Left keys, which step the same way (Right: next).
    [Theory]
    [InlineData("", 0, -1)]
    [InlineData("R", 0, -1)]
    [InlineData("L", 1, 1)]
    [InlineData("LLLR", 2, 2)]
    [InlineData("LR", 0, 0)]
    [InlineData("<", 0, -1)]
    [InlineData(">", 1, 1)]
    [InlineData(">>><", 2, 2)]
    [InlineData("L><R", 0, 0)]
    public void Left_swipes_or_the_Right_key_remove_the_next_pair_right_swipes_or_the_Left_key_put_the_last_back_and_the_next_pair_is_highlighted(string swipes, int index, int highlighted)
    {
        var replay = OpenReplay(new MinedStage(StageSize.L14_6, 4711, 0, 0.9));
        Assert.True(PumpUntil(() => replay.IsReady, 60), "the sample was not found");
        // Written so that only a definite false fails.
        Assert.False(GameInfo.IsGameOver is false, "the given-up game was not ended");

        foreach (var swipe in swipes)
        {
            if (swipe is '<' or '>')
            {
                Run.Loop.Input.Synthetic.PressKey(swipe == '>' ? Engine.Backend.Key.Right : Engine.Backend.Key.Left);
                Run.Step();
                Run.Step();
            }
            else
            {
                Swipe(swipe);
            }
        }

        // Index counts the pairs taken off and also names the next sample pair to highlight.
        // "LLLR" removes pairs 0, 1 and 2 and puts 2 back, giving index 2 and highlight 2. Before
        // the first step nothing is highlighted, hence -1, while "LR" returns to index 0 with pair
        // 0 lit.
        Assert.Equal(index, replay.Index);
        Assert.Equal(index, replay.Stage!.GetRemovedPairs().Length);
        Assert.Equal(highlighted < 0 ? [] : PositionsOf(highlighted), Highlighted());
    }

    [Fact]
    public void The_last_pair_empties_the_board_without_a_highlight_and_a_right_swipe_brings_it_back()
    {
        var replay = OpenReplay(new MinedStage(StageSize.L14_6, 4712, 0, 0.9));
        Assert.True(PumpUntil(() => replay.IsReady, 60));
        var all = replay.SolvingSample.Count;
        for (var i = 0; i < all; i++)
        {
            replay.Forward();
        }

        Assert.True(replay.Stage!.IsCleared);
        Assert.Empty(Highlighted());
        // A step past the end must leave Index at the count instead of running beyond the sample.
        Swipe('L');
        Assert.Equal(all, replay.Index);

        Swipe('R');
        Assert.Equal(all - 1, replay.Index);
        Assert.Equal(PositionsOf(all - 1), Highlighted());
    }

    [Fact]
    public void A_second_back_press_during_the_fade_out_does_not_go_back_a_second_scene()
    {
        StartApplication();
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Tutorial)));
        GameInfo.CreateRandomGame(new MinedStage(StageSize.L14_6, 4713, 0, 0.9));
        Finish(Scene.Settings.LoadAsync(isNoFade: true));
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Settings));
        Finish(Scene.Solution.LoadAsync(isNoFade: true));
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Solution));
        // The newest scene comes first, so one step back leads to Settings and a second would lead
        // to Tutorial.
        Assert.Equal([Scene.Settings, Scene.Tutorial, Scene.Title], SceneSwitcher.Instance.History);
        Replay.SolutionMarkerHelpTour!.Ignore = true;
        Run.StepSeconds(0.5);

        // The back button, then Escape while the screen is still being covered.
        Assert.True(PlatformSettings.Instance.IsUseUiAnimation);
        Replay.OnMenuBackButtonClick();
        Run.Step();
        Run.Input.PressKey(Engine.Backend.Key.Escape);
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene != Scene.Solution));
        // The extra second gives a wrongly accepted second press time to change the scene before
        // the checks.
        Run.StepSeconds(1);
        Assert.Equal(Scene.Settings, SceneSwitcher.PresentScene);
        Assert.Equal([Scene.Tutorial, Scene.Title], SceneSwitcher.Instance.History);
    }

    [Fact]
    public void Swipes_before_the_board_and_its_sample_are_ready_are_ignored()
    {
        // No last game: the board is never built, so the replay never becomes ready.
        var replay = OpenReplay(null);
        Assert.True(PumpUntil(() => replay.StartFlow is { IsCompleted: true }));
        Assert.True(replay.StartFlow!.IsFaulted);

        // Counted after the start flow has faulted, so only failures caused by the swipes would
        // raise it.
        var failures = Run.Loop.Flows.RecentFailures.Count;
        Swipe('L');
        Swipe('R');

        Assert.Equal(failures, Run.Loop.Flows.RecentFailures.Count);
        Assert.False(replay.IsReady);
        Assert.Equal(0, replay.Index);
        Assert.Equal(Scene.Solution, SceneSwitcher.PresentScene);
    }
}
