using Engine.Frame;
using Engine.Objects;

namespace TessaroApp.Shell.ScreenAdapters;

/// <summary>
/// Notices that the screen turned — its width changed; a change of height alone is not a turn — and raises
/// <see cref="OnRotationOccur"/>. On the desktop a turn is a reshaped window.
/// </summary>
public sealed class RotationDetector : Component
{
    /// <summary>The screen width last seen, in pixels.</summary>
    public int _previous;

    /// <summary>Deactivate the detector's own object when a change is detected; set in the scene.</summary>
    public bool DeactiveIfDetect { get; set; }

    /// <summary>Stop detecting after the first change; set in the scene.</summary>
    public bool StopIfDetect { get; set; }

    /// <summary>Raised on every detected change.</summary>
    public RotationOccurEvent OnRotationOccur { get; } = new();

    /// <summary>Whether detection is on.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Activates the object and detects again; a change made meanwhile is seen on the next frame.</summary>
    public void Restart()
    {
        GameObject.SetActive(true);
        IsRunning = true;
    }

    /// <inheritdoc/>
    protected override void Start() => _previous = GameLoop.Current.Screen.Width;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsRunning)
        {
            return;
        }

        var width = GameLoop.Current.Screen.Width;
        if (width == _previous)
        {
            return;
        }

        _previous = width;
        if (DeactiveIfDetect)
        {
            GameObject.SetActive(false);
        }

        if (StopIfDetect)
        {
            IsRunning = false;
        }

        OnRotationOccur.Invoke();
    }
}
