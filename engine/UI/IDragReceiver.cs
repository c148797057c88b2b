namespace Engine.UI;

/// <summary>A component that takes the Drag pointer event of its object.</summary>
public interface IDragReceiver
{
    /// <summary>The pointer moved while this element is dragged.</summary>
    void OnDrag(PointerEventData eventData);
}
