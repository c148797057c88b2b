namespace Engine.UI;

/// <summary>Whether an input field takes one line or several.</summary>
public enum InputLineKind
{
    /// <summary>One line: Enter submits, line breaks are never inserted.</summary>
    SingleLine,

    /// <summary>Several lines: Enter inserts a line break.</summary>
    MultiLine,
}
