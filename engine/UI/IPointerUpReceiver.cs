namespace Engine.UI;

/// <summary>A component that takes the PointerUp pointer event of its object.</summary>
public interface IPointerUpReceiver
{
    /// <summary>The pointer that went down on this element went up, wherever it is now.</summary>
    void OnPointerUp(PointerEventData eventData);
}
