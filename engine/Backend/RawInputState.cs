using System.Numerics;
using System.Text;

namespace Engine.Backend;

/// <summary>
/// What the backend saw of the user since the previous frame. The frame loop owns one instance, clears it
/// (<see cref="Reset"/>) and hands it to <see cref="IInputBackend.PollInput"/> once per frame.
/// </summary>
public sealed class RawInputState
{
    /// <summary>The primary pointer's position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary pointer button is held now.</summary>
    public bool IsPointerDown { get; set; }

    /// <summary>Whether the primary pointer button went down since the previous frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>Whether the primary pointer button went up since the previous frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Wheel movement since the previous frame; positive is away from the user.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Whether a control key is held.</summary>
    public bool IsControlDown { get; set; }

    /// <summary>Whether a shift key is held.</summary>
    public bool IsShiftDown { get; set; }

    /// <summary>Keys that went down (or auto-repeated) since the previous frame, in order.</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>Characters typed since the previous frame, in order.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Clears the per-frame parts (presses, releases, wheel, keys, text); position and held state stay.</summary>
    public void Reset()
    {
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0f;
        KeysPressed.Clear();
        Text.Clear();
    }
}
