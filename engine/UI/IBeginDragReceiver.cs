namespace Engine.UI;

/// <summary>A component that takes the BeginDrag pointer event of its object.</summary>
public interface IBeginDragReceiver
{
    /// <summary>A press on this element moved beyond the drag threshold; this element now receives the drag.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
