/*
 * Tests the paging controls: SwipeGesture turns drags into swipes, TurnPage slides a strip of
 * pages, InfinitTurnPage is an endless carousel, and ToLRIndicatorController moves a hint up and
 * down. DragUi feeds a press, a drag and a release through the input, and a SwipeGesture on the
 * same object passes the swipe to the pager. Positions are read from AnchoredX: page n of a strip
 * rests at minus n times the page width. Turns need time, so tests step seconds before checking
 * where a strip came to rest.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using R3;
using TessaroApp.Shell.UI.Paging;

namespace TessaroApp.Tests.UI;

[Collection(ShellCollection.Name)]
public sealed class PagerTests : UiTestBase
{
    /// <summary>
    /// Directions in the order they arrive, so a diagonal drag can be checked for both swipes and
    /// their order.
    /// </summary>
    private readonly List<string> _swipes = [];

    private SwipeGesture MakeSwipeArea()
    {
        var o = Panel("Swipe", 0, 0, 1280, 720);
        var swipe = o.AddComponent<SwipeGesture>();
        Step();
        swipe.OnSwipeLeft.Subscribe(_ => _swipes.Add("left"));
        swipe.OnSwipeRight.Subscribe(_ => _swipes.Add("right"));
        swipe.OnSwipeDown.Subscribe(_ => _swipes.Add("down"));
        swipe.OnSwipeUp.Subscribe(_ => _swipes.Add("up"));
        return swipe;
    }

    // A drag in UI space that begins at from (the press lands a little below, so the drag starts exactly there)
    // and is held for the given number of frames before it moves on to its end and is released.
    private void DragUi(Vector2 from, Vector2 to, int holdFrames = 0)
    {
        var input = Runner.Input;
        input.Press(Window(from.X, from.Y - 12));
        input.MoveTo(Window(from.X, from.Y));
        // Idle frames let time pass with the pointer still, which makes the same drag slower.
        for (var i = 0; i < holdFrames; i++)
        {
            input.Idle();
        }

        input.MoveTo(Window(to.X, to.Y));
        input.Release(Window(to.X, to.Y));
        Drain();
    }

    /// <summary>
    /// A swipe needs at least 100 units on its axis: 99 gives nothing, 100 gives left. A diagonal
    /// drag gives one swipe per axis, the horizontal one first. Held for 50 frames a drag still
    /// counts, for 60 it is too slow. Negative y is down, because UI space counts upwards.
    /// </summary>
    [Theory]
    [InlineData(-99f, 0f, 0, "")]
    [InlineData(-100f, 0f, 0, "left")]
    [InlineData(150f, 0f, 0, "right")]
    [InlineData(0f, -120f, 0, "down")]
    [InlineData(0f, 130f, 0, "up")]
    [InlineData(-150f, 150f, 0, "left,up")]
    [InlineData(-300f, 0f, 60, "")]
    [InlineData(-300f, 0f, 50, "left")]
    public void ADragBecomesASwipePerAxisWhenLongAndQuickEnough(float dx, float dy, int holdFrames, string expected)
    {
        MakeSwipeArea();

        DragUi(new Vector2(640, 360), new Vector2(640 + dx, 360 + dy), holdFrames);

        Assert.Equal(expected, string.Join(",", _swipes));
    }

    /// <summary>
    /// Builds a strip of 720 wide pages side by side. The indicator is added before the first
    /// frame, so it is already known when the pager wakes.
    /// </summary>
    private (TurnPage Pager, RectTransform Rect, Indicator Indicator) MakePager(int pages = 4)
    {
        var o = Panel("Pages", 0, 0, 720, 600);
        for (var i = 0; i < pages; i++)
        {
            Panel("Page" + i, i * 720, 0, 720, 600, o);
        }

        o.AddComponent<SwipeGesture>();
        var pager = o.AddComponent<TurnPage>();
        var indicator = new Indicator();
        pager.AddPageIndicator(indicator);
        Step();
        return (pager, o.GetComponent<RectTransform>()!, indicator);
    }

    [Fact]
    public void AJumpDuringARunningTurnEndsExactlyOnItsPage()
    {
        var (pager, rect, _) = MakePager();

        pager.Set(1);
        StepSeconds(0.1);
        Assert.True(pager.MoveAnimation!.IsPlaying);
        // The strip is now between pages 0 and 1, so the next Set starts from a position that
        // belongs to no page. It must still end at exactly -3 × 720 = -2160.
        Assert.InRange(rect.AnchoredX, -700f, -1f);

        pager.Set(3);
        StepSeconds(1.5);

        Assert.Equal(3, pager.CurrentPageIndex);
        Assert.Equal(-3 * 720f, rect.AnchoredX, 2);

        // The same in the other direction: a turn back towards page 0 is interrupted by a jump to
        // page 2, which rests at -1440.
        pager.Set(0);
        StepSeconds(0.1);
        pager.Set(2);
        StepSeconds(1.5);
        Assert.Equal(-2 * 720f, rect.AnchoredX, 2);
    }

    [Fact]
    public void TurnsTakeLongerForLongerJumpsAndTellTheIndicator()
    {
        var (pager, _, indicator) = MakePager();
        var sounds = SoundCount;

        pager.Set(3);

        Assert.Equal(0.65f, pager.MoveAnimation!.Duration, 4);
        Assert.Equal(sounds + 1, SoundCount);
        // A turn to another page tells the indicator twice. Setting the page already shown tells
        // it once more and plays no sound.
        Assert.Equal([3, 3], indicator.Turned);
        StepSeconds(1);

        pager.Set(3);
        Assert.Equal(sounds + 1, SoundCount);
        Assert.Equal([3, 3, 3], indicator.Turned);

        pager.SetWithoutNotify(2);
        // From page 3 to 2 is a single page and takes 0.5 s, against 0.65 s for the jump over
        // three.
        Assert.Equal(0.5f, pager.MoveAnimation!.Duration, 4);
        // With four pages the valid indexes are 0 to 3, so 4 and -1 are both refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => pager.Set(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => pager.SetInitialPage(-1));
        Assert.Same(pager, indicator.Pager);
    }

    [Fact]
    public void SwipesTurnOnePageWithinTheBoundsAndNotDuringATurn()
    {
        var (pager, rect, _) = MakePager(3);

        DragUi(new Vector2(600, 300), new Vector2(300, 300));
        Assert.Equal(1, pager.CurrentPageIndex);
        // This drag comes while the first turn is still moving and is dropped, so the page stays 1
        // instead of becoming 2.
        DragUi(new Vector2(600, 300), new Vector2(300, 300));
        Assert.Equal(1, pager.CurrentPageIndex);
        StepSeconds(1);

        DragUi(new Vector2(600, 300), new Vector2(300, 300));
        StepSeconds(1);
        // Page 2 is the last of three, so another swipe to the left changes nothing.
        DragUi(new Vector2(600, 300), new Vector2(300, 300));
        Assert.Equal(2, pager.CurrentPageIndex);
        Assert.Equal(-2 * 720f, rect.AnchoredX, 2);

        // SetInitialPage moves the strip at once; no time is stepped before the position is
        // checked.
        pager.SetInitialPage(0);
        Assert.Equal(0f, rect.AnchoredX, 2);
        DragUi(new Vector2(300, 300), new Vector2(600, 300));
        Assert.Equal(0, pager.CurrentPageIndex);
    }

    /// <summary>
    /// Gives the carousel MaxPageCount pages of 780 and collects the page numbers it reports as
    /// turned. Swiping is added only on request, before the carousel component.
    /// </summary>
    private InfinitTurnPage MakeCarousel(List<int> turned, bool withSwipe = false)
    {
        var o = Panel("Carousel", 0, 0, 780, 500);
        for (var i = 0; i < InfinitTurnPage.MaxPageCount; i++)
        {
            Panel("Set" + i, i * 780, 0, 780, 500, o);
        }

        if (withSwipe)
        {
            o.AddComponent<SwipeGesture>();
        }

        var carousel = o.AddComponent<InfinitTurnPage>();
        carousel.OnPageTurned.AddListener(turned.Add);
        Step();
        return carousel;
    }

    /// <summary>
    /// The carousel reorders its children so that the page in view is the one at index 4, while the
    /// strip itself rests at -4 × 780 = -3120.
    /// </summary>
    private static string InView(InfinitTurnPage carousel) => carousel.GameObject.GetChild(4).Name;

    [Fact]
    public void TheCarouselWrapsBothWaysAndKeepsThePageInViewCentred()
    {
        var turned = new List<int>();
        var carousel = MakeCarousel(turned);
        Assert.Equal(8, InfinitTurnPage.MaxPageCount);
        Assert.Equal("Set0", InView(carousel));

        carousel.TurnPrevious();
        // The second call comes before any time has passed and is ignored, so the page goes from 0
        // back to 7 and not to 6.
        carousel.TurnPrevious();
        StepSeconds(1.2);
        Assert.Equal(7, carousel.CurrentPage);
        Assert.Equal("Set7", InView(carousel));
        Assert.Equal(-4 * 780f, carousel.GetComponent<RectTransform>()!.AnchoredX, 2);

        carousel.TurnNext();
        StepSeconds(1.2);
        Assert.Equal(0, carousel.CurrentPage);
        Assert.Equal("Set0", InView(carousel));
        Assert.Equal([7, 0], turned);
    }

    [Fact]
    public void SetPageTakesTheShorterWayAndRefusesAPageOutsideTheSet()
    {
        var turned = new List<int>();
        var carousel = MakeCarousel(turned);

        carousel.SetPage(7);
        Assert.Equal("Set7", InView(carousel));
        // With page 7 at index 4, index 0 holds the page four before it: 7 - 4 = 3.
        Assert.Equal("Set3", carousel.GameObject.GetChild(0).Name);

        var error = Assert.Throws<IndexOutOfRangeException>(() => carousel.SetPage(8));
        Assert.Equal("page 8 is wrong. 8", error.Message);
        // SetPage does not raise OnPageTurned, whether it succeeds or throws.
        Assert.Empty(turned);
    }

    [Fact]
    public void ACombinedStripMovesInStepAndFollowsThePage()
    {
        var (pager, rect, _) = MakePager();
        var strip = Panel("Tabs", 0, 620, 720, 100);
        // This strip has no page children, so its page count is given while the component is
        // added.
        var combined = strip.AddComponent<TurnPage>(t => t.MaxPageCount = 4);
        pager.CombinedTurnPage = combined;
        // The combined strip was assigned after the pager's first frame. Switching the pager off
        // and on enables it again with the strip in place.
        pager.GameObject.SetActive(false);
        pager.GameObject.SetActive(true);

        pager.Set(2);
        StepSeconds(0.1);
        // The turn to page 2 is reversed midway, and both strips must still end together on page
        // 1.
        pager.Set(1);
        StepSeconds(1);

        Assert.Equal(1, combined.CurrentPageIndex);
        Assert.Equal(-720f, strip.GetComponent<RectTransform>()!.AnchoredX, 2);
        Assert.Equal(rect.AnchoredX, strip.GetComponent<RectTransform>()!.AnchoredX, 2);
    }

    [Fact]
    public void CarouselSwipesTurnItButNotWhileATurnMoves()
    {
        var turned = new List<int>();
        var carousel = MakeCarousel(turned, withSwipe: true);

        DragUi(new Vector2(600, 250), new Vector2(300, 250));
        // Dropped because the first turn is still moving; without that rule the carousel would be
        // on page 2.
        DragUi(new Vector2(600, 250), new Vector2(300, 250));
        Assert.Equal(1, carousel.CurrentPage);
        StepSeconds(1.2);
        DragUi(new Vector2(300, 250), new Vector2(600, 250));
        StepSeconds(1.2);

        Assert.Equal([1, 0], turned);
        Assert.Equal("Set0", InView(carousel));
    }

    [Fact]
    public void TheSwipeHintBobsWhileEnabledAndRestartsWhenEnabledAgain()
    {
        var o = Panel("Hint", 100, 100, 200, 50);
        o.AddComponent<Text>();
        var hint = o.AddComponent<ToLRIndicatorController>();
        var rect = o.GetComponent<RectTransform>()!;
        Step();

        // The hint rises 50 units in 2.5 s and is back at 100 after 5 s. A further 1.25 s leaves
        // it on its way up, a position that shows whether it stops or restarts.
        StepSeconds(2.5);
        Assert.Equal(150f, rect.AnchoredY, 1);
        StepSeconds(2.5);
        Assert.Equal(100f, rect.AnchoredY, 1);
        StepSeconds(1.25);
        var paused = rect.AnchoredY;

        o.SetActive(false);
        StepSeconds(1);
        Assert.Equal(paused, rect.AnchoredY, 3);
        o.SetActive(true);
        Step();
        // Enabled again, the hint begins at its base of 100 rather than going on from where it was
        // paused.
        Assert.InRange(rect.AnchoredY, 100f, 101f);
        Assert.True(hint.MoveAnimation!.IsPlaying);
    }

    /// <summary>
    /// A minimal indicator that records each notice it gets. OnPageTurned only notes the index and
    /// does not call the pager back, so a notice cannot start another turn. Until SetPager is
    /// called both indexes read 0 and SetPage does nothing.
    /// </summary>
    private sealed class Indicator : IPageIndicator
    {
        public IPager? Pager { get; private set; }

        public List<int> Turned { get; } = [];

        public int MaxPageIndex => Pager?.MaxPageIndex ?? 0;

        public int CurrentPageIndex => Pager?.CurrentPageIndex ?? 0;

        public void OnPageTurned(int pageIndex) => Turned.Add(pageIndex);

        public void SetPage(int pageIndex) => Pager?.Set(pageIndex);

        public void SetPager(IPager pager) => Pager = pager;
    }
}
