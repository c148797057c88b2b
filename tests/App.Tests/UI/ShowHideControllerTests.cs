/*
 * Checks the life of a panel built on ShowHideControllerBase: showing it returns a task, which an
 * answer, a hide or the panel's destruction completes, and a show may fade and slide the card in.
 * MakePanel builds a root that is switched on and off and a card inside it that is animated, then
 * adds a TestPanel whose log records the order of set-up, show and hide. Timed tests move the loop
 * on with StepSeconds and compare the card's alpha and position with its design values.
 */
using Engine.Objects;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.UI;

namespace TessaroApp.Tests.UI;

[Collection(ShellCollection.Name)]
public sealed class ShowHideControllerTests : UiTestBase
{
    private readonly List<string> _log = [];

    private TestPanel MakePanel(bool startActive = false, float panelAlpha = 1f)
    {
        var root = Panel("Root", 0, 0, 1280, 720);
        // The panel counts as showing while its root is active, so starting active gives a panel
        // that reports IsShowing without any call to Show.
        root.SetActive(startActive);
        var card = Panel("Card", 340, 160, 600, 400, root);
        card.GetComponent<Image>()!.Alpha = panelAlpha;
        var panel = root.AddComponent<TestPanel>(p =>
        {
            p.BasePanel = card;
            p.Log = _log;
        });
        Step();
        return panel;
    }

    [Fact]
    public void TheStateTableOfShowAnswerAndHide()
    {
        var panel = MakePanel();
        Assert.False(panel.IsShowing);

        // Hidden: an answer is refused, a hide does nothing.
        var notShowing = Assert.Throws<InvalidProgramException>(() => panel.SetResponse(1));
        Assert.Equal("not showing yet.", notShowing.Message);
        // There is no pending task to take the 5, so it is dropped. The empty log also shows that
        // hiding a hidden panel does not trigger Initialize.
        panel.Hide(5);
        Assert.False(panel.IsShowing);
        Assert.Empty(_log);

        // Hidden -> showing: set-up once, then the show action with the answer already pending.
        var first = panel.Show();
        Assert.True(panel.IsShowing);
        // "show:pending" proves that the pending answer exists before ShowAction runs.
        Assert.Equal(["init", "show:pending"], _log);

        // Showing: a second show is refused and nothing changes.
        var already = Assert.Throws<InvalidProgramException>(() => { _ = panel.Show(); });
        Assert.Equal("already showing.", already.Message);
        Assert.True(panel.IsShowing);
        // The refused call must leave the first caller's task alone, neither completed nor
        // replaced.
        Assert.False(first.IsCompleted);

        // Showing -> hidden by the answer.
        panel.SetResponse(7);
        Assert.False(panel.IsShowing);
        Assert.Equal(7, Answer(first));
        Assert.Equal(["init", "show:pending", "hide"], _log);

        // Showing -> hidden by Hide with the default answer; Initialize never runs twice.
        var second = panel.Show();
        panel.Hide();
        Assert.Equal(0, Answer(second));
        Assert.Equal(1, _log.Count(e => e == "init"));
    }

    [Fact]
    public void APanelLeftActiveByTheSceneIsClosedCleanlyByHide()
    {
        var panel = MakePanel(startActive: true);
        Assert.True(panel.IsShowing);
        Assert.False(panel.IsInitialized);

        panel.Hide(3);

        Assert.False(panel.IsShowing);
        Assert.True(panel.IsInitialized);
        // Hide has to run Initialize first here, because no Show has come before it and TestPanel
        // gets its HideAction there; otherwise "hide" would be missing from the log.
        Assert.Equal(["init", "hide"], _log);
    }

    [Fact]
    public void AFailedInitializeLeavesThePanelHiddenAndIsTriedAgain()
    {
        var panel = MakePanel();
        panel.FailInitialize = true;

        // The error must come straight out of Show. Assert.Throws is given an action that discards
        // the task, so a failure stored in the task would go unnoticed and fail the test.
        Assert.Throws<InvalidOperationException>(() => { _ = panel.Show(); });
        Assert.False(panel.IsShowing);
        Assert.False(panel.IsInitialized);

        panel.FailInitialize = false;
        var answer = panel.Show();
        Assert.True(panel.IsInitialized);
        panel.SetResponse(2);
        Assert.Equal(2, Answer(answer));
    }

    [Fact]
    public void DestroyingThePanelWhileAnAnswerIsPendingCompletesItWithTheDefaultAnswer()
    {
        var panel = MakePanel();
        var answer = panel.Show();

        panel.GameObject.Destroy();
        Step();

        // Success is checked apart from the value, because an awaiting flow should go on with 0
        // and not meet a cancellation or an error.
        Assert.True(answer.IsCompletedSuccessfully);
        Assert.Equal(0, Answer(answer));
    }

    [Fact]
    public void TheAwaitingFlowMayShowThePanelAgainFromInsideTheAnswer()
    {
        var panel = MakePanel();
        Task<int>? next = null;
        var flow = Run(async () =>
        {
            var a = await panel.Show();
            // This works if the panel is already hidden when the awaiting code resumes; completing
            // the task before hiding would make this call throw "already showing."
            next = panel.Show();
            return a;
        });

        panel.SetResponse(4);

        Assert.Equal(4, Answer(flow));
        Assert.True(panel.IsShowing);
        Assert.NotNull(next);
        Assert.False(next!.IsCompleted);
        panel.SetResponse(9);
        Assert.Equal(9, Answer(next));
    }

    [Fact]
    public void WithAnimationTheShowFadesInAndSlidesUpAndAnAnswerPutsThePanelBack()
    {
        // An alpha of 0.8 tells a fade that returns to the card's own alpha from one that ends at
        // 1.
        var panel = MakePanel(panelAlpha: 0.8f);
        var image = panel.BasePanel!.GetComponent<Image>()!;
        var rect = panel.BasePanel.GetComponent<RectTransform>()!;
        var y0 = rect.AnchoredY;

        _ = panel.Show(fadeIn: 0.5f, slide: 0.5f, size: 100f);
        Assert.Equal(0f, image.Alpha, 4);
        Assert.Equal(y0 - 100f, rect.AnchoredY, 3);

        StepSeconds(0.25);
        // The slide is linear, so 0.25 s of 0.5 s puts the card near y0 - 50; the wide range only
        // asks that it is under way.
        Assert.InRange(rect.AnchoredY, y0 - 99f, y0 - 1f);

        // An answer during the slide stops it and puts the rectangle back.
        panel.SetResponse(1);
        Assert.Equal(y0, rect.AnchoredY, 3);
        // Runs past the time the slide had left, to show that it was really stopped and does not
        // move the card again.
        StepSeconds(0.5);
        Assert.Equal(y0, rect.AnchoredY, 3);

        // The next show slides again from the restored position and ends in place at full design alpha.
        _ = panel.Show(fadeIn: 0.5f, slide: 0.5f, size: 100f);
        // Had the second show taken a position from the middle of the first slide as its home, the
        // start would be off and the card would drift with each interrupted show.
        Assert.Equal(y0 - 100f, rect.AnchoredY, 3);
        StepSeconds(0.6);
        Assert.Equal(y0, rect.AnchoredY, 3);
        Assert.Equal(0.8f, image.Alpha, 4);
    }

    [Theory]
    [InlineData(false, 0.5f, 0.5f, 100f)]
    [InlineData(true, 0f, 0f, 100f)]
    [InlineData(true, 0.5f, 0.5f, 0f)]
    public void WithoutAnimationOrWithoutDurationsThePanelAppearsAtOnceInPlace(bool animation, float fadeIn, float slide, float size)
    {
        PlatformSettings.Instance.IsUseUiAnimation = animation;
        var panel = MakePanel();
        var image = panel.BasePanel!.GetComponent<Image>()!;
        var rect = panel.BasePanel.GetComponent<RectTransform>()!;
        var y0 = rect.AnchoredY;

        var answer = panel.Show(fadeIn, slide, size);

        // Size 0 rules out the slide but not the fade, so the third case, with animation on and
        // fadeIn 0.5, still starts at alpha 0. The first has animation off and the second a zero
        // fadeIn, so both start at 1.
        Assert.Equal(fadeIn > 0 && animation ? 0f : 1f, image.Alpha, 4);
        Assert.Equal(y0, rect.AnchoredY, 3);
        panel.SetResponse(6);
        Assert.Equal(6, Answer(answer));
    }

    [Fact]
    public void FadesDoNotTouchCheckmarksOrGraphicsAddedAfterTheFirstShow()
    {
        var panel = MakePanel();
        // The checkmark is there before the first show, so it is its name and not its age that
        // keeps it out of the fade.
        var check = Panel("Checkmark", 10, 10, 20, 20, panel.BasePanel);
        check.GetComponent<Image>()!.Alpha = 0.3f;
        _ = panel.Show(fadeIn: 0.5f);
        var late = Panel("Late", 50, 10, 20, 20, panel.BasePanel);

        StepSeconds(0.1);

        Assert.Equal(0.3f, check.GetComponent<Image>()!.Alpha, 4);
        Assert.Equal(1f, late.GetComponent<Image>()!.Alpha, 4);
        // Proves that a fade was running at 0.1 s; without it the two checks above would also pass
        // with no fade at all.
        Assert.InRange(panel.BasePanel!.GetComponent<Image>()!.Alpha, 0.01f, 0.99f);
    }

    private static Task<T> Run<T>(Func<Task<T>> flow) => flow();

    private sealed class TestPanel : ShowHideControllerBase<int>
    {
        public List<string> Log { get; set; } = [];

        public bool FailInitialize { get; set; }

        public Task<int> Show(float fadeIn = 0f, float slide = 0f, float size = 0f)
        {
            // The actions are set before ShowBaseAsync because it runs ShowAction during the call.
            ShowAction = () => Log.Add(HasPendingResponse ? "show:pending" : "show:none");
            HideAction = () => Log.Add("hide");
            return ShowBaseAsync(fadeIn, Ease.OutCubic, slide, size, Ease.Linear);
        }

        protected override void Initialize()
        {
            // Throws before logging, so a failed attempt leaves no "init" entry and the log counts
            // completed set-ups.
            if (FailInitialize)
            {
                throw new InvalidOperationException("broken");
            }

            Log.Add("init");
            HideAction = () => Log.Add("hide");
        }
    }
}
