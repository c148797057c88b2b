namespace Engine.UI;

/// <summary>A component that takes the PointerClick pointer event of its object.</summary>
public interface IPointerClickReceiver
{
    /// <summary>The pointer went down and up on this element without another element taking a drag.</summary>
    void OnPointerClick(PointerEventData eventData);
}
