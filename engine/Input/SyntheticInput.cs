using System.Numerics;
using Engine.Backend;

namespace Engine.Input;

/// <summary>
/// Input made up by tests (or tools). Each call queues one frame's worth of input; frames are used in order, one per
/// frame, on top of what the backend reports. Once used, the synthetic pointer's position and button replace the real
/// ones; the pointer stays where the last call left it until <see cref="Clear"/>.
/// </summary>
public sealed class SyntheticInput
{
    private readonly Queue<Action<RawInputState>> _frames = new();
    private bool _isInUse;
    private Vector2 _position;
    private bool _isDown;

    /// <summary>How many queued frames wait.</summary>
    public int PendingFrames => _frames.Count;

    /// <summary>Next queued frame: the pointer moves to <paramref name="position"/> and goes down.</summary>
    public SyntheticInput Press(Vector2 position) => Enqueue(state =>
    {
        _position = position;
        if (!_isDown)
        {
            _isDown = true;
            state.PointerPressed = true;
        }
    });

    /// <summary>Next queued frame: the pointer goes up (where it is, or after moving to <paramref name="position"/>).</summary>
    public SyntheticInput Release(Vector2? position = null) => Enqueue(state =>
    {
        _position = position ?? _position;
        if (_isDown)
        {
            _isDown = false;
            state.PointerReleased = true;
        }
    });

    /// <summary>Next queued frame: the pointer moves (held or not).</summary>
    public SyntheticInput MoveTo(Vector2 position) => Enqueue(_ => _position = position);

    /// <summary>Two queued frames: press at the point, then release there.</summary>
    public SyntheticInput Tap(Vector2 position) => Press(position).Release(position);

    /// <summary>
    /// Queued frames: press at <paramref name="from"/>, move in <paramref name="steps"/> equal steps to
    /// <paramref name="to"/>, release there.
    /// </summary>
    public SyntheticInput Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }

        return Release(to);
    }

    /// <summary>Next queued frame: a key goes down.</summary>
    public SyntheticInput PressKey(Key key, bool control = false, bool shift = false) => Enqueue(state =>
    {
        state.KeysPressed.Add(key);
        state.IsControlDown |= control;
        state.IsShiftDown |= shift;
    });

    /// <summary>Next queued frame: characters are typed.</summary>
    public SyntheticInput Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Enqueue(state => state.Text.Append(text));
    }

    /// <summary>Next queued frame: nothing happens (to space out input).</summary>
    public SyntheticInput Idle() => Enqueue(_ => { });

    /// <summary>Drops queued frames and gives the pointer back to the backend.</summary>
    public void Clear()
    {
        _frames.Clear();
        _isInUse = false;
        _isDown = false;
    }

    /// <summary>Applies the next queued frame, if any, over the backend's state.</summary>
    internal void ApplyTo(RawInputState state)
    {
        if (_frames.TryDequeue(out var frame))
        {
            _isInUse = true;
            frame(state);
        }

        if (_isInUse)
        {
            state.PointerPosition = _position;
            state.IsPointerDown = _isDown;
        }
    }

    private SyntheticInput Enqueue(Action<RawInputState> frame)
    {
        _frames.Enqueue(frame);
        return this;
    }
}
