namespace Engine.UI;

/// <summary>A component that takes the EndDrag pointer event of its object.</summary>
public interface IEndDragReceiver
{
    /// <summary>The drag of this element ended with the pointer going up.</summary>
    void OnEndDrag(PointerEventData eventData);
}
