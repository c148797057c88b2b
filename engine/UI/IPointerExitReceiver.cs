namespace Engine.UI;

/// <summary>A component that takes the PointerExit pointer event of its object.</summary>
public interface IPointerExitReceiver
{
    /// <summary>The pointer moved off this element.</summary>
    void OnPointerExit(PointerEventData eventData);
}
