using Engine.Backend;

namespace Engine.Raylib;

using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Rl = Raylib_cs.Raylib;

/// <summary>Raw input: pointer, wheel, keys, typed characters and the clipboard.</summary>
public sealed partial class RaylibBackend
{
    private static readonly (KeyboardKey Native, Key Key)[] s_keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F12, Key.F12),
    ];

    // What the window's event pumps brought since the last input poll: every pump is read into it at once, so a
    // second pump before the poll (presenting a frame pumps, and so does a wait for events) loses no press.
    private readonly RawInputState _pending = new();
    private bool _eventsPumped;
    private bool _pendingHasInput;
    private System.Numerics.Vector2 _deliveredPosition;

    // Whether every button event is counted (the hook in front of Raylib's handler is in place).
    private bool _buttonEventsCounted;

    /// <inheritdoc/>
    public void PollInput(RawInputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        CheckThread();
        if (!_isOpen)
        {
            return;
        }

        if (!_eventsPumped)
        {
            Rl.PollInputEvents();
            ReadPumpedInput();
        }

        _eventsPumped = false;
        state.PointerPosition = _pending.PointerPosition;
        state.IsPointerDown = _pending.IsPointerDown;
        state.PointerPressed |= _pending.PointerPressed;
        state.PointerReleased |= _pending.PointerReleased;
        state.WheelDelta += _pending.WheelDelta;
        state.IsControlDown = _pending.IsControlDown;
        state.IsShiftDown = _pending.IsShiftDown;
        state.KeysPressed.AddRange(_pending.KeysPressed);
        state.Text.Append(_pending.Text);
        _deliveredPosition = _pending.PointerPosition;
        _pending.Reset();
        _pendingHasInput = false;
    }

    // Reads what the pump that just ran brought, adding presses, keys and text to what waits for the next poll.
    private void ReadPumpedInput()
    {
        _eventsPumped = true;
        var state = _pending;
        state.PointerPosition = Rl.GetMousePosition();
        state.IsPointerDown = Rl.IsMouseButtonDown(MouseButton.Left);
        state.PointerPressed |= Rl.IsMouseButtonPressed(MouseButton.Left);
        state.PointerReleased |= Rl.IsMouseButtonReleased(MouseButton.Left);
        if (_buttonEventsCounted)
        {
            // A press released in the same pump shows in Raylib's state as nothing at all; the counts keep both.
            var (presses, releases) = GlfwMouseButtons.Take();
            state.PointerPressed |= presses > 0;
            state.PointerReleased |= releases > 0;
        }
        state.WheelDelta += Rl.GetMouseWheelMove();
        state.IsControlDown = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
        state.IsShiftDown = Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift);

        // Fresh presses in the order they happened, then auto-repeats of held keys.
        for (int native = Rl.GetKeyPressed(); native != 0; native = Rl.GetKeyPressed())
        {
            if (Map((KeyboardKey)native) is { } key)
            {
                state.KeysPressed.Add(key);
            }
        }

        foreach (var (native, key) in s_keys)
        {
            if (Rl.IsKeyPressedRepeat(native))
            {
                state.KeysPressed.Add(key);
            }
        }

        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (System.Text.Rune.IsValid(c) && !char.IsControl((char)Math.Min(c, 0xFFFF)))
            {
                state.Text.Append(new System.Text.Rune(c).ToString());
            }
        }

        _pendingHasInput |= state.PointerPressed || state.PointerReleased || state.IsPointerDown || state.WheelDelta != 0
            || state.KeysPressed.Count > 0 || state.Text.Length > 0 || state.PointerPosition != _deliveredPosition;
    }

    /// <inheritdoc/>
    public string? GetClipboardText()
    {
        CheckThread();
        if (!_isOpen)
        {
            return null;
        }

        string? text = Rl.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <inheritdoc/>
    public void SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckThread();
        if (_isOpen)
        {
            Rl.SetClipboardText(text);
        }
    }

    private static Key? Map(KeyboardKey native)
    {
        foreach (var (n, key) in s_keys)
        {
            if (n == native)
            {
                return key;
            }
        }

        return null;
    }
}
