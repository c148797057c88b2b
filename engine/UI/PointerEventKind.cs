namespace Engine.UI;

/// <summary>The pointer events the UI delivers.</summary>
public enum PointerEventKind
{
    /// <summary>The pointer went down on the element.</summary>
    PointerDown,

    /// <summary>The pointer that went down on the element went up (anywhere).</summary>
    PointerUp,

    /// <summary>The pointer went down and up on the same element without dragging another one.</summary>
    PointerClick,

    /// <summary>The pointer entered the element.</summary>
    PointerEnter,

    /// <summary>The pointer left the element.</summary>
    PointerExit,

    /// <summary>A press on the element moved beyond the drag threshold.</summary>
    BeginDrag,

    /// <summary>The pointer moved during a drag.</summary>
    Drag,

    /// <summary>A drag ended with the pointer going up.</summary>
    EndDrag,
}
