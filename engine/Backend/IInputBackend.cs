namespace Engine.Backend;

/// <summary>Raw user input, read once per frame, and the clipboard.</summary>
public interface IInputBackend
{
    /// <summary>
    /// Adds what happened since the previous poll to <paramref name="state"/> (already <see cref="RawInputState.Reset"/>
    /// by the caller): pointer position and button, wheel, pressed keys and typed characters.
    /// Pumping the window's events is part of this call.
    /// </summary>
    void PollInput(RawInputState state);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetClipboardText();

    /// <summary>Puts text on the clipboard.</summary>
    void SetClipboardText(string text);
}
