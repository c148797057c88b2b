namespace Engine.UI;

/// <summary>A component that takes the PointerDown pointer event of its object.</summary>
public interface IPointerDownReceiver
{
    /// <summary>The pointer went down on this element (or a child without a receiver of its own).</summary>
    void OnPointerDown(PointerEventData eventData);
}
