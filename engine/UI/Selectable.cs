using Engine.Backend;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The base of controls the user operates (button, toggle, slider, dropdown, input field): an
/// interactable flag, a state (normal, highlighted, pressed, disabled) and the state's tint on a target
/// graphic. A control is usable only when its own flag and every enclosing <see cref="CanvasGroup"/> allow it.
/// </summary>
public abstract class Selectable : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver
{
    private Graphic? _targetGraphic;

    /// <summary>Whether the control accepts input; true at creation.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The tint of each state.</summary>
    public ColorStates Colors { get; set; } = ColorStates.Default;

    /// <summary>The graphic tinted by the state; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>Whether the pointer is over the control.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>Whether the pointer went down on the control and is still held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Whether the control accepts input now: its own flag, its object active, every canvas group allowing it.</summary>
    public bool IsInteractableNow => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The state the control shows.</summary>
    public SelectionState State
    {
        get
        {
            if (!IsInteractableNow)
            {
                return SelectionState.Disabled;
            }
            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The tint of the present state.</summary>
    public Color StateColor => Colors.For(State);

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractableNow)
        {
            IsPointerDown = true;
        }
        RefreshTint();
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshTint();
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshTint();
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshTint();
    }

    /// <summary>Puts the present state's tint on the target graphic.</summary>
    public void RefreshTint()
    {
        if (TargetGraphic is { } graphic)
        {
            graphic.StateTint = StateColor;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RefreshTint();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        RefreshTint();
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate() => RefreshTint();
}
