namespace Engine.UI;

/// <summary>A component that takes the PointerEnter pointer event of its object.</summary>
public interface IPointerEnterReceiver
{
    /// <summary>The pointer moved onto this element.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
