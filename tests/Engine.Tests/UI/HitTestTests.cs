/*
 * Checks which object receives a press when UI elements overlap, and whether a press no element
 * takes reaches the game world. The constructor adds a board object whose BoardProbe polls the
 * input in Update and counts world presses in _boardPresses, while button listeners write to _log.
 * A test lays out its elements, steps a frame, sends taps and then compares both records, so a
 * press is shown to land in one place and to be missing from the other.
 */
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(UiLoopCollection.Name)]
public sealed class HitTestTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly List<string> _log = [];
    private int _boardPresses;

    public HitTestTests()
    {
        // The "board": whatever reads world presses each frame.
        var board = new GameObject("Board");
        board.AddComponent(new BoardProbe(() => _boardPresses++));
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AModalPanelTakesThePressTheBoardAndTheButtonBelowWouldGet()
    {
        var below = _scene.Button("Below", 100, 100, 200, 80);
        below.OnClick.AddListener(() => _log.Add("below"));
        var modal = _scene.Panel("Modal", 0, 0, 1280, 720);
        // Fully transparent, yet it still takes presses: blocking does not depend on the alpha.
        modal.GetComponent<Image>()!.Color = new Engine.Backend.Color(0, 0, 0, 0);
        var ok = _scene.Button("Ok", 500, 300, 200, 80, modal);
        ok.OnClick.AddListener(() => _log.Add("ok"));
        _scene.Step();

        // The first tap is over Below, the second over the bare modal; the modal swallows both.
        _scene.Tap(150, 120);
        _scene.Tap(50, 650);
        Assert.Empty(_log);
        Assert.Equal(0, _boardPresses);

        _scene.Tap(600, 340);
        Assert.Equal(["ok"], _log);
        Assert.Equal(0, _boardPresses);

        modal.SetActive(false);
        _scene.Step();
        _scene.Tap(150, 120);
        // Nothing lies here once the modal is hidden, so this press goes to the board, while the
        // one on Below does not.
        _scene.Tap(900, 600);
        Assert.Equal(["ok", "below"], _log);
        Assert.Equal(1, _boardPresses);
    }

    [Fact]
    public void ElementsThatDoNotBlockLetThePressThrough()
    {
        var label = new GameObject("Label", _scene.CanvasObject);
        UiScene.Place(label, 0, 0, 1280, 720);
        // A Text does not block presses, even when its rectangle covers the screen.
        label.AddComponent<Text>(t => t.Content = "over everything");
        var ghost = _scene.Panel("Ghost", 0, 0, 1280, 720);
        // The setting also covers the group's children, so Ghost child lets the press through
        // although its own image would block.
        ghost.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        _scene.Panel("Ghost child", 0, 0, 1280, 720, ghost);
        var hidden = _scene.Panel("Hidden", 0, 0, 1280, 720);
        // The object stays active; disabling the image alone is enough to stop it blocking.
        hidden.GetComponent<Image>()!.Enabled = false;
        _scene.Step();

        _scene.Tap(640, 360);

        Assert.Equal(1, _boardPresses);
    }

    [Fact]
    public void ALaterSiblingIsOnTopAndASiblingMoveChangesIt()
    {
        var first = _scene.Button("First", 100, 100, 200, 200);
        first.OnClick.AddListener(() => _log.Add("first"));
        var second = _scene.Button("Second", 150, 150, 200, 200);
        second.OnClick.AddListener(() => _log.Add("second"));
        _scene.Step();

        // Inside the area both buttons cover, 150 to 300 on each axis, so only the sibling order
        // decides.
        _scene.Tap(200, 200);
        first.GameObject.SetAsLastSibling();
        _scene.Step();
        _scene.Tap(200, 200);

        Assert.Equal(["second", "first"], _log);
    }

    [Fact]
    public void ACanvasWithAHigherSortOrderIsOnTop()
    {
        var overlayObject = new GameObject("Overlay canvas");
        overlayObject.AddComponent<Canvas>(c => c.SortOrder = 10);
        var top = _scene.Button("Top", 100, 100, 200, 200, overlayObject);
        top.OnClick.AddListener(() => _log.Add("top"));
        // Made later, but on the canvas below.
        var low = _scene.Button("Low", 100, 100, 200, 200);
        low.OnClick.AddListener(() => _log.Add("low"));
        _scene.Step();

        _scene.Tap(150, 150);

        Assert.Equal(["top"], _log);
    }

    [Fact]
    public void APressOnALabelReachesItsButtonAndReleasingElsewhereIsNoClick()
    {
        var button = _scene.Button("Button", 100, 100, 300, 100);
        button.OnClick.AddListener(() => _log.Add("click"));
        var label = new GameObject("Label", button.GameObject);
        UiScene.Place(label, 10, 10, 280, 80);
        // Unlike a Text, an Image takes the press itself, so the click has to be passed up from
        // the label to the button that is its parent.
        label.AddComponent<Image>();
        _scene.Step();

        _scene.Tap(200, 150);
        // The press lands on the label but the release is outside the button, so the log keeps
        // only the click from the tap before.
        _scene.Loop.Input.Synthetic.Press(_scene.Window(200, 150)).Release(_scene.Window(800, 500));
        _scene.Run();

        Assert.Equal(["click"], _log);
        Assert.Equal(0, _boardPresses);
    }

    [Fact]
    public void ADisabledButtonStillTakesThePressButDoesNotClick()
    {
        var button = _scene.Button("Button", 100, 100, 300, 100);
        button.OnClick.AddListener(() => _log.Add("click"));
        // A disabled button still counts as a hit. If it did not, the press would fall through to
        // the board.
        button.Interactable = false;
        _scene.Step();

        _scene.Tap(200, 150);
        Assert.Equal(SelectionState.Disabled, button.State);

        button.Interactable = true;
        // The button's own flag is on again, but a group on the same object switches it off, so
        // its state stays Disabled.
        button.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        _scene.Tap(200, 150);

        Assert.Empty(_log);
        Assert.Equal(0, _boardPresses);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void AButtonShowsItsStateTint()
    {
        var button = _scene.Button("Button", 100, 100, 300, 100);
        var image = button.GetComponent<Image>()!;
        // The third colour is the pressed tint and the fourth the disabled one.
        button.Colors = new ColorStates(
            new Engine.Backend.Color(1, 1, 1), new Engine.Backend.Color(0.9f, 0.9f, 0.9f),
            new Engine.Backend.Color(0.5f, 0.5f, 0.5f), new Engine.Backend.Color(0.2f, 0.2f, 0.2f, 0.5f));
        image.Color = new Engine.Backend.Color(1, 0, 0);
        _scene.Step();

        _scene.Press(200, 150);
        Assert.Equal(SelectionState.Pressed, button.State);
        // The tint multiplies the image's colour channel by channel: red 1 * 0.5, while green and
        // blue stay 0.
        Assert.Equal(new Engine.Backend.Color(0.5f, 0, 0), image.DrawColor);

        _scene.Loop.Input.Synthetic.Release(_scene.Window(200, 150));
        _scene.Run();
        // The pointer is still over the button after the release, so it returns to Highlighted and
        // not to Normal.
        Assert.Equal(SelectionState.Highlighted, button.State);

        button.Interactable = false;
        _scene.Step();
        Assert.Equal(new Engine.Backend.Color(0.2f, 0, 0, 0.5f), image.DrawColor);
    }

    /// <summary>
    /// Stands for game code that polls the input. It sees PointerDownThisFrame only for presses the
    /// UI has not taken, which is what makes its count meaningful.
    /// </summary>
    private sealed class BoardProbe(Action pressed) : Component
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
