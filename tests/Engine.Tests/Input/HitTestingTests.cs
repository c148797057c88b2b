/*
 * Checks which object receives pointer input and which events the loop's Input raises for presses,
 * drags, keys and text. FakeTarget stands for a screen rectangle that logs its callbacks, and
 * BoardProbe for a component that polls the input during Update. Most tests queue input on the
 * runner and step frames, while the press and release cases feed raw states straight into Process.
 * Targets must be registered before they can take a press.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Input;
using Engine.Objects;
using Engine.Tests.Frame;
using R3;

namespace Engine.Tests.Input;

[Collection(EngineLoopCollection.Name)]
public sealed class HitTestingTests
{
    [Fact]
    public void TopMostBlockingTargetTakesThePressAndNonBlockingOnesArePassedThrough()
    {
        using var run = new HeadlessRunner();
        var targets = run.Loop.Input.Targets;
        var back = new FakeTarget("back", new Rect(0, 0, 400, 400), order: 1);
        var front = new FakeTarget("front", new Rect(100, 100, 100, 100), order: 5);
        var glass = new FakeTarget("glass", new Rect(0, 0, 400, 400), order: 9) { BlocksInput = false };
        var hidden = new FakeTarget("hidden", new Rect(0, 0, 400, 400), order: 20) { IsPointerTargetActive = false };
        var twin = new FakeTarget("twin", new Rect(100, 100, 100, 100), order: 5);
        targets.Register(back);
        targets.Register(front);
        targets.Register(glass);
        targets.Register(hidden);

        // At (150, 150) "hidden" is skipped as inactive and "glass" as non-blocking, although both
        // have higher orders. That leaves "front" with 5 above "back" with 1.
        Assert.Same(front, targets.Raycast(new Vector2(150, 150)));
        Assert.Same(back, targets.Raycast(new Vector2(50, 50)));
        Assert.Null(targets.Raycast(new Vector2(500, 50)));

        // Disposing the registration removes the target, so "front" is on top again after the
        // block.
        using (targets.Register(twin))
        {
            Assert.Same(twin, targets.Raycast(new Vector2(150, 150))); // equal order: the later one is on top
            Assert.Equal([twin, front, back], targets.RaycastAll(new Vector2(150, 150)));
        }

        Assert.Same(front, targets.Raycast(new Vector2(150, 150)));
    }

    [Fact]
    public void BoardNeverSeesAPressAPanelTookButSeesPressesBesideIt()
    {
        using var run = new HeadlessRunner();
        var board = new GameObject("Board").AddComponent<BoardProbe>();
        var panel = new FakeTarget("dialog", new Rect(200, 200, 300, 200), order: 10);
        var button = new FakeTarget("ok", new Rect(300, 300, 80, 40), order: 11);
        run.Loop.Input.Targets.Register(panel);
        run.Loop.Input.Targets.Register(button);

        // The first tap lies in both rectangles and goes to the button with its higher order, the
        // second hits the panel alone, and the third hits neither. Six frames are enough for the
        // three presses and releases.
        run.Input.Tap(new Vector2(320, 310)).Tap(new Vector2(210, 210)).Tap(new Vector2(50, 50));
        run.Step(6);

        Assert.Equal(["down", "up", "click"], button.Calls);
        Assert.Equal(["down", "up", "click"], panel.Calls);
        Assert.Equal([new Vector2(50, 50)], board.Presses);
        // The raw flag also reports presses that a target took, so it counts three where the
        // filtered one counts one.
        Assert.Equal(3, board.RawPresses);
    }

    [Fact]
    public void DragBeginsPastTheThresholdWithItsTargetAndClickIsSkipped()
    {
        using var run = new HeadlessRunner();
        var swipe = new FakeTarget("swipe", new Rect(0, 0, 600, 600), order: 1);
        run.Loop.Input.Targets.Register(swipe);
        var began = new List<PointerEvent>();
        var ended = new List<PointerEvent>();
        using var a = run.Loop.Input.DragBegan.Subscribe(began.Add);
        using var b = run.Loop.Input.DragEnded.Subscribe(ended.Add);

        // The five queued inputs take one frame each, which the five steps below play out.
        run.Input.Press(new Vector2(100, 100)).MoveTo(new Vector2(105, 100)).MoveTo(new Vector2(200, 100)).MoveTo(new Vector2(300, 120)).Release();
        run.Step(5);

        // Three moves give one begin and one drag, so the 5-unit move to x = 105 stays below the
        // threshold. The release ends the drag before the up and raises no click.
        Assert.Equal(["down", "begin", "drag", "end", "up"], swipe.Calls);
        Assert.Same(swipe, Assert.Single(began).Target);
        // PressPosition keeps the point of the press through the whole drag, while Position
        // follows the pointer.
        Assert.Equal(new Vector2(100, 100), ended.Single().PressPosition);
        Assert.Equal(new Vector2(300, 120), ended.Single().Position);
    }

    [Fact]
    public void BackKeyTextAndKeysHoldForOneFrame()
    {
        using var run = new HeadlessRunner();
        var input = run.Loop.Input;
        run.Input.PressKey(Key.Escape).Type("abc");

        run.Step();
        // Escape counts as the back key. The text was queued after it and arrives in the second
        // frame.
        Assert.True(input.BackPressedThisFrame);
        run.Step();
        Assert.False(input.BackPressedThisFrame);
        Assert.Equal("abc", input.TextThisFrame);
        run.Step();
        // A frame without typing gives an empty string, not null.
        Assert.Equal("", input.TextThisFrame);
    }

    /// <summary>
    /// Polls the input as a game component would: it records where unclaimed presses fall and
    /// counts raw presses separately, so a test can compare the two.
    /// </summary>
    private sealed class BoardProbe : Component
    {
        public List<Vector2> Presses { get; } = [];

        public int RawPresses { get; private set; }

        protected internal override void Update()
        {
            var input = GameLoop.Current.Input;
            if (input.PointerDownThisFrame)
            {
                Presses.Add(input.PointerPosition);
            }

            if (input.RawPointerDownThisFrame)
            {
                RawPresses++;
            }
        }
    }

    // What the window reports in each of three frames: (pressed, released, held at the end of the frame).
    [Theory]
    [InlineData("tap in one frame", "PR", "", "", "1 down, 1 up, 1 click / - / -")]
    [InlineData("held, then released and pressed again in one frame", "PD", "PRD", "R", "1 down / 2 down, 1 up, 1 click / 2 down, 2 up, 2 click")]
    [InlineData("held, then released", "PD", "D", "R", "1 down / - / 1 down, 1 up, 1 click")]
    public void EveryPressAndReleaseIsSeenOnceInTheOrderTheyCame(string what, string first, string second, string third, string expected)
    {
        using var run = new HeadlessRunner();
        var input = run.Loop.Input;
        // The counters run on over the three frames, so the expected texts hold totals and not the
        // events of one frame.
        int downs = 0, ups = 0, clicks = 0;
        using var d = input.PointerDown.Subscribe(_ => downs++);
        using var u = input.PointerUp.Subscribe(_ => ups++);
        using var c = input.Clicked.Subscribe(_ => clicks++);
        var seen = new List<string>();
        foreach (var frame in new[] { first, second, third })
        {
            var before = (downs, ups, clicks);
            // Process is called without stepping the loop, so a press and a release can share one
            // state. In "PRD" after a held frame, the old press is released before the new one
            // begins: 2 down, 1 up, 1 click.
            input.Process(new RawInputState
            {
                PointerPosition = new Vector2(50, 50),
                PointerPressed = frame.Contains('P'),
                PointerReleased = frame.Contains('R'),
                IsPointerDown = frame.Contains('D'),
            });
            // A frame that changes no counter is written as "-". Ups and clicks are left out while
            // their total is 0, as in "1 down".
            seen.Add((downs, ups, clicks) == before ? "-" : $"{downs} down" + (ups > 0 ? $", {ups} up" : "") + (clicks > 0 ? $", {clicks} click" : ""));
        }

        // Assert.True takes a message, so a failing case shows its description and the events that
        // came.
        Assert.True(expected == string.Join(" / ", seen), $"{what}: {string.Join(" / ", seen)}");
        Assert.Equal(third.Contains('D'), input.IsPointerHeld);
    }

    /// <summary>
    /// A target whose hit area is its rectangle. It is active and blocks input unless a test says
    /// otherwise, and its log keeps the order of the callbacks.
    /// </summary>
    private sealed class FakeTarget(string name, Rect rect, int order) : IPointerTarget
    {
        public List<string> Calls { get; } = [];

        public bool IsPointerTargetActive { get; set; } = true;

        public bool BlocksInput { get; set; } = true;

        public int DrawOrder { get; } = order;

        public Rect ScreenRect { get; } = rect;

        public bool HitTest(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

        public void OnPointerDown(PointerEvent pointer) => Calls.Add("down");

        public void OnPointerUp(PointerEvent pointer) => Calls.Add("up");

        public void OnPointerClick(PointerEvent pointer) => Calls.Add("click");

        public void OnBeginDrag(PointerEvent pointer) => Calls.Add("begin");

        public void OnDrag(PointerEvent pointer) => Calls.Add("drag");

        public void OnEndDrag(PointerEvent pointer) => Calls.Add("end");

        /// <summary>
        /// Names the target in the messages of failed assertions.
        /// </summary>
        public override string ToString() => name;
    }
}
