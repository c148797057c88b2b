namespace Engine.UI;

/// <summary>The visual state of a selectable.</summary>
public enum SelectionState
{
    /// <summary>Idle.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>Pressed and held.</summary>
    Pressed,

    /// <summary>Not interactable (its own flag or an enclosing canvas group).</summary>
    Disabled,
}
