/*
 * Checks how scene changes keep the way back and how the fade cover behaves around them. Go and
 * Back change scenes without a fade and wait until the switch is over, so the history tests can
 * compare SceneSwitcher's list, newest entry first, after each move. The fade tests start a load
 * without waiting and step the frames themselves to look at states in between.
 */
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;

namespace TessaroApp.Tests.Scenes;

public sealed class SceneHistoryTests : ShellTestBase
{
    private SceneSwitcher Switcher => SceneSwitcher.Instance;

    private void Go(Scene scene)
    {
        Finish(scene.LoadAsync(isNoFade: true));

        // Loading the scene that is present already: its name is there before the new copy is active.
        Assert.True(PumpUntil(() => !Switcher.IsSwitching && SceneSwitcher.PresentScene == scene), $"{scene} did not load");
    }

    private void Back()
    {
        // The target is read before going back, because that removes it from the history. With an
        // empty list the title is expected.
        var target = Switcher.History.Count > 0 ? Switcher.History[0] : Scene.Title;
        Finish(Switcher.GoBackPreviousSceneAsync(isNoFade: true));
        Assert.True(PumpUntil(() => !Switcher.IsSwitching && SceneSwitcher.PresentScene == target), $"{target} did not load");
    }

    [Fact]
    public void Going_back_returns_along_the_history_to_the_title()
    {
        StartApplication();
        Go(Scene.Game);
        Go(Scene.Settings);
        Assert.Equal([Scene.Game, Scene.Title], Switcher.History);

        Back();
        Assert.Equal(Scene.Game, SceneSwitcher.PresentScene);
        Assert.Equal([Scene.Title], Switcher.History);

        Back();
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
        Assert.Empty(Switcher.History);

        // An empty history goes back to the title.
        Back();
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
    }

    [Fact]
    public void A_forward_command_to_the_scene_the_user_came_from_pops_it()
    {
        StartApplication();
        Go(Scene.Game);
        Go(Scene.Settings);

        // The history is Game, Title and the present scene is Settings. Game is the newest entry,
        // so this counts as a way back: Game is taken off and Settings is not added, which leaves
        // only Title.
        Go(Scene.Game);

        Assert.Equal([Scene.Title], Switcher.History);
    }

    [Fact]
    public void Loading_the_present_scene_pushes_it_and_the_title_empties_the_history()
    {
        StartApplication();
        Go(Scene.Game);
        Go(Scene.Game);
        // The newest entry was Title when Game was loaded again, so nothing was popped and the
        // present Game was pushed in front of it.
        Assert.Equal([Scene.Game, Scene.Title], Switcher.History);

        Go(Scene.Contact);
        Go(Scene.Title);
        Assert.Empty(Switcher.History);
        Assert.Equal(Scene.Title, Switcher.Present);
    }

    [Fact]
    public void A_faded_load_covers_the_screen_then_allows_activation_before_the_new_scene_is_active()
    {
        StartApplication();
        var fade = FadeController.Instance;
        Assert.NotNull(fade);

        var load = Scene.Game.LoadAsync();
        Run.Step();
        Assert.False(load.IsCompleted);
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);

        Finish(load);
        // The load's task ends when activation is allowed, not when the new scene is active. The
        // title is therefore still present here, and the change has to be pumped for.
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Game));

        // The first cover survives; the new scene's own one does not replace it.
        Assert.Same(fade, FadeController.Instance);
    }

    [Fact]
    public void A_faded_load_started_while_the_cover_still_fades_in_keeps_it_up_until_the_next_scene_is_uncovered()
    {
        StartApplication();
        Finish(Scene.Game.LoadAsync());
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Game));
        var fade = FadeController.Instance!;
        var panel = fade.FadePanel!;
        var image = panel.GetComponent<Engine.UI.Image>()!;
        // A few frames into the fade-in, so the cover is neither opaque nor gone when the next
        // load begins.
        Run.Step(3);
        Assert.True(panel.ActiveSelf && image.Color.A is > 0f and < 1f, "the game's fade-in should still be running");

        // The fade-in would have ended within this load's fade-out: the cover must stay up and only rise.
        var load = Scene.Settings.LoadAsync();
        // Compared frame by frame: the alpha may stand still or rise, but a drop would mean that
        // the old fade-in is still working against the new fade-out.
        var lastAlpha = image.Color.A;
        while (!load.IsCompleted)
        {
            Run.Step();
            Assert.True(panel.ActiveSelf, "the cover went away during the fade-out");
            Assert.True(image.Color.A >= lastAlpha, "the cover thinned during the fade-out");
            lastAlpha = image.Color.A;
        }

        // The load may complete only once the screen is fully covered, so the exchange of scenes
        // cannot be seen.
        Assert.Equal(1f, image.Color.A);
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Settings));
        Run.Step();
        Assert.True(panel.ActiveSelf && image.Color.A < 1f, "the next fade-in runs on the shown cover");
        Assert.True(PumpUntil(() => !panel.ActiveSelf), "the cover was not taken away at the end");
    }

    [Fact]
    public void A_change_asked_for_while_another_is_under_way_is_dropped_with_its_history()
    {
        StartApplication();
        Go(Scene.Game);
        // Holds only Title at this point and is kept for the comparison at the end.
        var history = Switcher.History;

        var load = Scene.Settings.LoadAsync();
        Run.Step();
        Assert.True(Switcher.IsSwitching);

        // A way back and a title command while the screen is being covered.
        Finish(Switcher.GoBackPreviousSceneAsync());
        Finish(Scene.Title.LoadAsync());
        Finish(load);
        Assert.True(PumpUntil(() => !Switcher.IsSwitching));
        // Leaves time for a change that was merely postponed to show itself before the result is
        // checked.
        Run.StepSeconds(1);

        Assert.Equal(Scene.Settings, SceneSwitcher.PresentScene);
        // Only the Settings load counts: it pushed Game in front of the earlier history, giving
        // Game, Title.
        Assert.Equal([Scene.Game, .. history], Switcher.History);

        // Once the new scene is active, changes go on as before.
        Back();
        Assert.Equal(Scene.Game, SceneSwitcher.PresentScene);
    }

    [Fact]
    public void Without_ui_animation_a_load_is_plain_whatever_the_caller_asks()
    {
        StartApplication();
        PlatformSettings.Instance.IsUseUiAnimation = false;

        var load = Scene.Tutorial.LoadAsync();

        // No frame has run since the call, so the task must have completed synchronously, without
        // waiting for a fade. The scene itself becomes active with the next step.
        Assert.True(load.IsCompleted);
        Run.Step();
        Assert.Equal(Scene.Tutorial, SceneSwitcher.PresentScene);
    }
}
