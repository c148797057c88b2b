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

    /// <summary>Closes the window and releases the backend. Called once, by the frame loop, after the last frame.</summary>
    void Close();
}
