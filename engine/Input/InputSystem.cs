using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using R3;

namespace Engine.Input;

/// <summary>
/// The frame's input: the primary pointer (press, release, position, drags), keys, typed text and the back key
/// (Escape). Each frame, before components update, the press is hit-tested against <see cref="Targets"/>: the
/// top-most UI target that blocks input takes it, and then the world does not see it
/// (<see cref="PointerDownThisFrame"/> stays false). Read the state during Update; it holds for the whole frame.
/// </summary>
public sealed class InputSystem : IDisposable
{
    private readonly FrameTime _time;
    private readonly Subject<PointerEvent> _pointerDown = new();
    private readonly Subject<PointerEvent> _pointerUp = new();
    private readonly Subject<PointerEvent> _clicked = new();
    private readonly Subject<PointerEvent> _dragBegan = new();
    private readonly Subject<PointerEvent> _dragged = new();
    private readonly Subject<PointerEvent> _dragEnded = new();
    private readonly List<Key> _keys = [];
    private Vector2 _pressPosition;
    private bool _isPressed;
    private bool _pressWentToWorld;
    private bool _hasPosition;

    internal InputSystem(FrameTime time) => _time = time;

    /// <summary>The UI targets the pointer can hit.</summary>
    public PointerTargetRegistry Targets { get; } = new();

    /// <summary>Input made up by tests, applied over the backend's.</summary>
    public SyntheticInput Synthetic { get; } = new();

    /// <summary>How far (pixels) a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer's position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether the primary button is held.</summary>
    public bool IsPointerHeld { get; private set; }

    /// <summary>Whether the primary button went down this frame, whoever took the press.</summary>
    public bool RawPointerDownThisFrame { get; private set; }

    /// <summary>Whether the primary button went up this frame, whoever had the press.</summary>
    public bool RawPointerUpThisFrame { get; private set; }

    /// <summary>Whether the primary button went down this frame on the world: no UI target took the press.</summary>
    public bool PointerDownThisFrame { get; private set; }

    /// <summary>Whether a press that went to the world ended this frame.</summary>
    public bool PointerUpThisFrame { get; private set; }

    /// <summary>The UI target that took the present (or last) press; null when it went to the world.</summary>
    public IPointerTarget? PressTarget { get; private set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The target being dragged (null for a drag on the world).</summary>
    public IPointerTarget? DragTarget => IsDragging ? PressTarget : null;

    /// <summary>Whether an input-blocking UI target is under the pointer now.</summary>
    public bool IsPointerOverUi => Targets.Raycast(PointerPosition) is not null;

    /// <summary>Characters typed this frame.</summary>
    public string TextThisFrame { get; private set; } = "";

    /// <summary>Keys that went down (or repeated) this frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressedThisFrame => _keys;

    /// <summary>Whether the back key (Escape) went down this frame.</summary>
    public bool BackPressedThisFrame => _keys.Contains(Key.Escape);

    /// <summary>Whether a control key is held.</summary>
    public bool IsControlDown { get; private set; }

    /// <summary>Whether a shift key is held.</summary>
    public bool IsShiftDown { get; private set; }

    /// <summary>The wheel's movement this frame.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Every press, with the target that took it (null: the world).</summary>
    public Observable<PointerEvent> PointerDown => _pointerDown;

    /// <summary>Every release, with the target that had the press.</summary>
    public Observable<PointerEvent> PointerUp => _pointerUp;

    /// <summary>Every click (down and up on the same target without a drag), with the target (null: the world).</summary>
    public Observable<PointerEvent> Clicked => _clicked;

    /// <summary>Every drag start, with the dragged target (null: the world).</summary>
    public Observable<PointerEvent> DragBegan => _dragBegan;

    /// <summary>Every drag movement.</summary>
    public Observable<PointerEvent> Dragged => _dragged;

    /// <summary>Every drag end, with the dragged target (null: the world).</summary>
    public Observable<PointerEvent> DragEnded => _dragEnded;

    /// <summary>Whether a key went down this frame.</summary>
    public bool WasKeyPressed(Key key) => _keys.Contains(key);

    /// <inheritdoc/>
    public void Dispose()
    {
        _pointerDown.Dispose();
        _pointerUp.Dispose();
        _clicked.Dispose();
        _dragBegan.Dispose();
        _dragged.Dispose();
        _dragEnded.Dispose();
        Targets.Clear();
    }

    /// <summary>Whether anything came from the user this frame: a press, a release, a held button, a move, the wheel, keys or text.</summary>
    internal bool HadInputThisFrame { get; private set; }

    /// <summary>Takes the frame's raw input, hit-tests a press and tells the targets and streams.</summary>
    internal void Process(RawInputState raw)
    {
        Synthetic.ApplyTo(raw);
        var position = raw.PointerPosition;
        HadInputThisFrame = raw.PointerPressed || raw.PointerReleased || raw.IsPointerDown || raw.WheelDelta != 0
            || raw.KeysPressed.Count > 0 || raw.Text.Length > 0 || (_hasPosition && position != PointerPosition);
        PointerDelta = _hasPosition ? position - PointerPosition : Vector2.Zero;
        PointerPosition = position;
        _hasPosition = true;
        IsPointerHeld = raw.IsPointerDown;
        RawPointerDownThisFrame = raw.PointerPressed;
        RawPointerUpThisFrame = raw.PointerReleased;
        PointerDownThisFrame = false;
        PointerUpThisFrame = false;
        IsControlDown = raw.IsControlDown;
        IsShiftDown = raw.IsShiftDown;
        WheelDelta = raw.WheelDelta;
        TextThisFrame = raw.Text.ToString();
        _keys.Clear();
        _keys.AddRange(raw.KeysPressed);

        // A release reported together with its press (a very quick tap) is handled as press, then release. With the
        // button held again at the end of the frame the release came first: it ended the earlier press, which the new
        // press ends before it begins, and the new press goes on.
        var pressedAgain = raw.PointerPressed && raw.PointerReleased && raw.IsPointerDown;
        if (raw.PointerPressed)
        {
            BeginPress();
        }

        if (_isPressed && !raw.PointerReleased && (raw.IsPointerDown || raw.PointerPressed))
        {
            TrackDrag();
        }

        if (raw.PointerReleased && _isPressed && !pressedAgain)
        {
            EndPress();
        }
    }

    private PointerEvent Event(IPointerTarget? target) => new(PointerPosition, _pressPosition, PointerDelta, target, _time.FrameCount);

    private void BeginPress()
    {
        if (_isPressed)
        {
            // The previous press never reported its release; end it before the new one.
            EndPress();
        }

        _isPressed = true;
        IsDragging = false;
        _pressPosition = PointerPosition;
        PressTarget = Targets.Raycast(PointerPosition);
        _pressWentToWorld = PressTarget is null;
        PointerDownThisFrame = _pressWentToWorld;
        var e = Event(PressTarget);
        Guard(() => PressTarget?.OnPointerDown(e), "pointer down");
        _pointerDown.OnNext(e);
    }

    private void TrackDrag()
    {
        if (!IsDragging && Vector2.Distance(PointerPosition, _pressPosition) >= DragThreshold)
        {
            IsDragging = true;
            var began = Event(PressTarget);
            Guard(() => PressTarget?.OnBeginDrag(began), "begin drag");
            _dragBegan.OnNext(began);
        }
        else if (IsDragging && PointerDelta != Vector2.Zero)
        {
            var moved = Event(PressTarget);
            Guard(() => PressTarget?.OnDrag(moved), "drag");
            _dragged.OnNext(moved);
        }
    }

    private void EndPress()
    {
        var target = PressTarget;
        var e = Event(target);
        if (IsDragging)
        {
            Guard(() => target?.OnEndDrag(e), "end drag");
            _dragEnded.OnNext(e);
        }

        Guard(() => target?.OnPointerUp(e), "pointer up");
        _pointerUp.OnNext(e);
        var releasedOnSame = target is null ? _pressWentToWorld && Targets.Raycast(PointerPosition) is null : ReferenceEquals(Targets.Raycast(PointerPosition), target);
        if (!IsDragging && releasedOnSame)
        {
            Guard(() => target?.OnPointerClick(e), "click");
            _clicked.OnNext(e);
        }

        PointerUpThisFrame = _pressWentToWorld;
        _isPressed = false;
        IsDragging = false;
    }

    private static void Guard(Action step, string name)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            ErrorReport.Report(e, $"pointer target {name}");
        }
    }
}
