/*
 * Checks how pointer input becomes events: drags, clicks, enter and exit on an EventTrigger, and
 * the hover state of a button. The tests lay out panels in UI coordinates, step once, then queue
 * moves, presses and drags on the synthetic input, with _scene.Window turning UI points into
 * window ones, and play the queue with Run. Handlers append to _log, which is compared as a whole,
 * so the order of events and the absence of unexpected ones are both checked.
 */
using System.Globalization;
using Engine.Objects;
using Engine.UI;
using R3;

namespace Engine.Tests.UI;

[Collection(UiLoopCollection.Name)]
public sealed class PointerEventTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly List<string> _log = [];

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ADragThatStartsOnAButtonInsideASwipeAreaGoesToTheArea()
    {
        var area = _scene.Panel("Pages", 0, 0, 1280, 720);
        var trigger = area.AddComponent<EventTrigger>();
        // The invariant culture keeps the separator inside the printed vector the same on every
        // machine.
        trigger.Add(PointerEventKind.BeginDrag, e => _log.Add(string.Create(CultureInfo.InvariantCulture, $"begin {e.DragObject!.Name} {e.PressPosition}")));
        trigger.Add(PointerEventKind.EndDrag, e => _log.Add(string.Create(CultureInfo.InvariantCulture, $"end {e.DragObject!.Name} {e.Position}")));
        var button = _scene.Button("Button", 100, 100, 200, 100, area);
        button.OnClick.AddListener(() => _log.Add("click"));
        _scene.Step();

        // The drag starts on the button and ends outside it. The button does not handle drags, so
        // the area above it becomes the drag object and the button gets no click.
        _scene.Loop.Input.Synthetic.Drag(_scene.Window(200, 150), _scene.Window(50, 160));
        _scene.Run();

        // The begin event carries the point of the press, the end event the point of the release.
        Assert.Equal(["begin Pages <200, 150>", "end Pages <50, 160>"], _log);
    }

    [Fact]
    public void ATapOnATriggerRaisesDownUpAndClickInOrder()
    {
        var icon = _scene.Panel("Tips", 100, 100, 50, 50);
        var trigger = icon.AddComponent<EventTrigger>();
        foreach (var kind in new[] { PointerEventKind.PointerDown, PointerEventKind.PointerUp, PointerEventKind.PointerClick })
        {
            trigger.Add(kind, e => _log.Add(e.Kind.ToString()));
        }
        _scene.Step();

        _scene.Tap(120, 120);

        Assert.Equal(["PointerDown", "PointerUp", "PointerClick"], _log);
    }

    [Fact]
    public void ABareTriggerOnAChildDoesNotTakeTheParentsDrag()
    {
        var area = _scene.Panel("Area", 0, 0, 1280, 720);
        area.AddComponent<EventTrigger>().Add(PointerEventKind.BeginDrag, e => _log.Add("area"));
        var child = _scene.Panel("Child", 100, 100, 300, 300, area);
        // The child listens for clicks only, so the drag passes it by and goes to the area. Having
        // an EventTrigger is not enough to claim a drag; it needs a listener for it.
        child.AddComponent<EventTrigger>().Add(PointerEventKind.PointerClick, e => _log.Add("child click"));
        _scene.Step();

        // Starts inside the child and ends outside it, so no child click is expected.
        _scene.Loop.Input.Synthetic.Drag(_scene.Window(200, 200), _scene.Window(600, 200));
        _scene.Run();

        Assert.Equal(["area"], _log);
    }

    [Fact]
    public void ATriggersEventsCanBeObservedUntilTheSubscriptionEnds()
    {
        var icon = _scene.Panel("Tips", 100, 100, 50, 50);
        var trigger = icon.AddComponent<EventTrigger>();
        var subscription = trigger.AsObservable(PointerEventKind.PointerClick).Subscribe(e => _log.Add("click"));
        _scene.Step();

        _scene.Tap(120, 120);
        // Ending the subscription removes the listener from the trigger, so the second tap logs
        // nothing and the count returns to 0.
        subscription.Dispose();
        _scene.Tap(120, 120);

        Assert.Equal(["click"], _log);
        Assert.Equal(0, trigger.Get(PointerEventKind.PointerClick).ListenerCount);
    }

    [Fact]
    public void EnterAndExitReachATrigger()
    {
        var icon = _scene.Panel("Tips", 100, 100, 50, 50);
        var trigger = icon.AddComponent<EventTrigger>();
        trigger.Add(PointerEventKind.PointerEnter, e => _log.Add("enter"));
        trigger.Add(PointerEventKind.PointerExit, e => _log.Add("exit"));
        _scene.Step();

        // The second move stays inside the icon, which ends at 150, so it must not raise another
        // enter.
        _scene.Loop.Input.Synthetic.MoveTo(_scene.Window(120, 120)).Idle().MoveTo(_scene.Window(125, 125)).Idle().MoveTo(_scene.Window(600, 600)).Idle();
        _scene.Run();

        Assert.Equal(["enter", "exit"], _log);
    }

    [Fact]
    public void ThePointerOverAButtonHighlightsIt()
    {
        var button = _scene.Button("Button", 100, 100, 200, 100);
        _scene.Step();

        // Only moves the pointer, without a press: hovering is enough for Highlighted.
        _scene.Loop.Input.Synthetic.MoveTo(_scene.Window(150, 150)).Idle();
        _scene.Run();
        Assert.Equal(SelectionState.Highlighted, button.State);

        _scene.Loop.Input.Synthetic.MoveTo(_scene.Window(900, 600)).Idle();
        _scene.Run();
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void ADestroyedPanelNoLongerTakesPresses()
    {
        var board = 0;
        new GameObject("Board").AddComponent(new WorldPressCounter(() => board++));
        var panel = _scene.Panel("Dialog", 0, 0, 1280, 720);
        var image = panel.GetComponent<Image>()!;
        _scene.Step();
        // The panel covers the screen and takes this press, so the board's count is still 0.
        _scene.Tap(640, 360);

        panel.Destroy();
        _scene.Step();
        _scene.Tap(640, 360);

        // Only the tap after the destruction reached the board.
        Assert.Equal(1, board);
        // The image must also leave the input's target registry, or a destroyed object could still
        // be hit.
        Assert.False(_scene.Loop.Input.Targets.IsRegistered(image));
    }

    /// <summary>
    /// Polls the input like game code would and leaves the counting to the callback, so the count
    /// can be a local of the test.
    /// </summary>
    private sealed class WorldPressCounter(Action pressed) : Component
    {
        protected internal override void Update()
        {
            if (GameObject.Loop.Input.PointerDownThisFrame)
            {
                pressed();
            }
        }
    }
}
