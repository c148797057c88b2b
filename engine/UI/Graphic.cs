using System.Numerics;
using Engine.Backend;
using Engine.Input;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The base of everything the UI draws. The drawer reads <see cref="DrawColor"/> and the element's
/// <see cref="RectTransform"/>; hit-testing takes graphics with <see cref="RaycastTarget"/> set.
/// </summary>
/// <remarks>
/// Every enabled graphic is a pointer target of the frame loop's input: a press on the top-most graphic
/// that blocks input is taken by the UI (the world does not see it) and handed to the handlers of the
/// graphic's object, or failing that of its nearest ancestor that has them (a button's label passes its
/// press to the button).
/// </remarks>
public abstract class Graphic : Component, IPointerTarget
{
    private RectTransform? _rect;
    private IDisposable? _targetRegistration;

    /// <summary>The design colour, alpha included; white at creation.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha alone (what fades animate).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether the element takes presses (also when fully transparent); true at creation.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of the selectable that drives this graphic (its state colour); white otherwise.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>An extra opacity set by the owning control (a toggle's check mark: 1 when on, 0 when off).</summary>
    public float VisibilityAlpha { get; internal set; } = 1f;

    /// <summary>The element's rectangle transform (added when missing).</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// The colour to draw with: the design colour times the state tint, with the alpha also multiplied
    /// by the enclosing canvas groups and the visibility.
    /// </summary>
    public Color DrawColor
    {
        get
        {
            var alpha = Color.A * StateTint.A * VisibilityAlpha * CanvasGroup.EffectiveAlpha(GameObject);
            return new Color(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, alpha);
        }
    }

    /// <summary>Whether the graphic is drawn on an enabled canvas and takes part in hit tests.</summary>
    public bool IsPointerTargetActive => IsActiveAndEnabled && RectTransform.Canvas is { IsActiveAndEnabled: true };

    /// <summary>Whether the graphic stops presses: <see cref="RaycastTarget"/> and every enclosing canvas group blocking raycasts.</summary>
    public bool BlocksInput => RaycastTarget && CanvasGroup.AllowsRaycasts(GameObject);

    /// <summary>The graphic's place in the drawing order (later is on top).</summary>
    public int DrawOrder => UiSystem.Current.GetDrawOrder(this);

    /// <summary>The rectangle in window pixels (origin top left).</summary>
    public Rect ScreenRect => RectTransform.GetScreenRect();

    /// <summary>Whether a window point (origin top left) lies on the graphic's rectangle.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsWorldPoint(UiSystem.Current.WindowToUi(screenPoint));

    /// <inheritdoc/>
    void IPointerTarget.OnPointerDown(PointerEvent pointer)
        => UiEvents.Deliver<IPointerDownReceiver>(GameObject, Data(pointer, PointerEventKind.PointerDown, false), (r, d) => r.OnPointerDown(d));

    /// <inheritdoc/>
    void IPointerTarget.OnPointerUp(PointerEvent pointer)
        => UiEvents.Deliver<IPointerUpReceiver>(GameObject, Data(pointer, PointerEventKind.PointerUp, false), (r, d) => r.OnPointerUp(d));

    /// <inheritdoc/>
    void IPointerTarget.OnPointerClick(PointerEvent pointer)
        => UiEvents.Deliver<IPointerClickReceiver>(GameObject, Data(pointer, PointerEventKind.PointerClick, false), (r, d) => r.OnPointerClick(d));

    /// <inheritdoc/>
    void IPointerTarget.OnBeginDrag(PointerEvent pointer)
        => DeliverDrag<IBeginDragReceiver>(pointer, PointerEventKind.BeginDrag, (r, d) => r.OnBeginDrag(d));

    /// <inheritdoc/>
    void IPointerTarget.OnDrag(PointerEvent pointer)
        => DeliverDrag<IDragReceiver>(pointer, PointerEventKind.Drag, (r, d) => r.OnDrag(d));

    /// <inheritdoc/>
    void IPointerTarget.OnEndDrag(PointerEvent pointer)
        => DeliverDrag<IEndDragReceiver>(pointer, PointerEventKind.EndDrag, (r, d) => r.OnEndDrag(d));

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        _targetRegistration ??= GameObject.Loop.Input.Targets.Register(this);
        UiSystem.Current.MarkOrderDirty();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        _targetRegistration?.Dispose();
        _targetRegistration = null;
        UiSystem.Current.MarkOrderDirty();
    }

    private PointerEventData Data(PointerEvent pointer, PointerEventKind kind, bool isDragging)
        => UiEvents.MakeData(UiSystem.Current, pointer, kind, this, isDragging);

    // A drag goes to the object that owns the drag handlers found from here, and to every handler of the kind on it.
    private void DeliverDrag<T>(PointerEvent pointer, PointerEventKind kind, Action<T, PointerEventData> deliver)
        where T : class
    {
        var data = Data(pointer, kind, kind != PointerEventKind.EndDrag);
        if (data.DragObject is { } owner)
        {
            foreach (var receiver in owner.Components.Where(c => c.IsActiveAndEnabled).OfType<T>())
            {
                deliver(receiver, data);
            }
        }
    }
}
