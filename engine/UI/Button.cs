using Engine.Objects;

namespace Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> is raised when a press and release land on it while it is usable.</summary>
public sealed class Button : Selectable, IPointerClickReceiver
{
    /// <summary>Raised on every accepted click; listeners are bound in scene code.</summary>
    public SceneEvent OnClick { get; } = new();

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractableNow)
        {
            OnClick.Invoke();
        }
    }
}
