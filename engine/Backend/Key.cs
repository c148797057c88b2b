namespace Engine.Backend;

/// <summary>The keys the engine reads. Text typing arrives as characters (<see cref="RawInputState.Text"/>), not as keys.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,

    /// <summary>Escape: the back key of the application.</summary>
    Escape,

    /// <summary>Enter or keypad enter.</summary>
    Enter,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Delete.</summary>
    Delete,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>Cursor left.</summary>
    Left,

    /// <summary>Cursor right.</summary>
    Right,

    /// <summary>Cursor up.</summary>
    Up,

    /// <summary>Cursor down.</summary>
    Down,

    /// <summary>Home.</summary>
    Home,

    /// <summary>End.</summary>
    End,

    /// <summary>Page up.</summary>
    PageUp,

    /// <summary>Page down.</summary>
    PageDown,

    /// <summary>Space bar (also arrives as a text character).</summary>
    Space,

    /// <summary>Letter A (with control: select all).</summary>
    A,

    /// <summary>Letter C (with control: copy).</summary>
    C,

    /// <summary>Letter V (with control: paste).</summary>
    V,

    /// <summary>Letter X (with control: cut).</summary>
    X,

    /// <summary>F1, free for developer tools.</summary>
    F1,

    /// <summary>F2, free for developer tools.</summary>
    F2,

    /// <summary>F12, free for developer tools.</summary>
    F12,
}
