namespace Engine.Backend;

/// <summary>The window: opening, size, focus and the close request.</summary>
public interface IWindowBackend
{
    /// <summary>Whether a window is open (the headless backend counts as open after <see cref="Open"/>).</summary>
    bool IsOpen { get; }

    /// <summary>Opens the window. Called once, by the frame loop, before the first frame.</summary>
    void Open(WindowSettings settings);

    /// <summary>Client width in pixels.</summary>
    int Width { get; }

    /// <summary>Client height in pixels.</summary>
    int Height { get; }

    /// <summary>Resizes the client area; used for orientation requests (width and height swap).</summary>
    void SetSize(int width, int height);

    /// <summary>Whether the user asked to close the window (close button). Escape must not do this: it is the back key.</summary>
    bool CloseRequested { get; }

    /// <summary>Whether the window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>Whether the window is minimised; the engine reports this as the application's pause.</summary>
    bool IsMinimized { get; }

    /// <summary>
    /// Whether the frame just ended drew something else than the one before it (a changed picture means something
    /// moves, so the loop runs the next frame at once). True unless the backend can tell.
    /// </summary>
    bool LastFrameChanged => true;

    /// <summary>
    /// Waits until the window gets an event (input, a resize, focus, a close request), <see cref="WakeFromWait"/> is
    /// called, or <paramref name="timeout"/> passed; events that arrived are kept for the next input poll. Returns
    /// false when the backend cannot wait (it then returns at once and the frame pace alone paces the loop).
    /// </summary>
    bool WaitForEvents(TimeSpan timeout) => false;

    /// <summary>Ends a <see cref="WaitForEvents"/> under way or about to start; callable from any thread.</summary>
    void WakeFromWait()
    {
    }

    /// <summary>Closes the window and releases the backend. Called once, by the frame loop, after the last frame.</summary>
    void Close();
}
