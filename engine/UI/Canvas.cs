using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree drawn in screen space above the world. Its rectangle covers the whole screen;
/// its units are scaled to pixels so that a layout made for <see cref="ReferenceResolution"/> fits any
/// window. Canvases are drawn in ascending <see cref="SortOrder"/> (later ones on top).
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<LayoutGroup> _layoutGroups = [];
    private float _matchWidthOrHeight;
    private int _sortOrder;
    private long _layoutGroupsVersion = -1;

    /// <summary>The screen size the layout was made for, in canvas units; (1280, 720) at creation.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>How units become pixels; <see cref="CanvasScaleMode.ScaleWithScreenSize"/> at creation.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them (in log space).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>; 1 at creation.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Drawing and hit-testing order among canvases: higher is on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                UiSystem.CurrentOrNull?.MarkOrderDirty();
            }
        }
    }

    /// <summary>The screen (window) size in pixels.</summary>
    public Vector2 ScreenSize => CurrentScreenSize();

    /// <summary>Screen pixels per canvas unit now.</summary>
    public float Scale
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return ScaleFactor;
            }
            var screen = ScreenSize;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            {
                return 1f;
            }
            var byWidth = MathF.Log2(screen.X / ReferenceResolution.X);
            var byHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * _matchWidthOrHeight));
        }
    }

    /// <summary>The canvas size in its own units (the screen divided by <see cref="Scale"/>).</summary>
    public Vector2 Size
    {
        get
        {
            var scale = Scale;
            return scale <= 0 ? ScreenSize : ScreenSize / scale;
        }
    }

    /// <summary>The canvas's own rectangle transform (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Places every layout group under the canvas, outer groups before inner ones, so that positions read
    /// right after a change are current. The canvas does this itself after every frame's updates, and before each hit test and drawing.
    /// </summary>
    public void UpdateLayout()
    {
        // The groups are looked up again only after the hierarchy changed.
        var version = GameObject.Loop.Lifecycle.Version;
        if (version != _layoutGroupsVersion)
        {
            _layoutGroups.Clear();
            CollectLayoutGroups(GameObject, _layoutGroups);
            _layoutGroupsVersion = version;
        }

        for (var i = 0; i < _layoutGroups.Count; i++)
        {
            var group = _layoutGroups[i];
            if (group.IsActiveAndEnabled)
            {
                group.Arrange();
            }
        }
    }

    /// <summary>
    /// The graphics to draw, back to front: a depth-first walk of the active hierarchy, parents before
    /// children, children in sibling order, components in their order. Disabled graphics are left out.
    /// </summary>
    public IReadOnlyList<Graphic> CollectGraphics()
    {
        var result = new List<Graphic>();
        Collect(GameObject, result);
        return result;
    }

    /// <summary>Adds the graphics to draw, back to front, to <paramref name="into"/>.</summary>
    internal void CollectGraphics(List<Graphic> into) => Collect(GameObject, into);

    /// <inheritdoc/>
    protected internal override void Awake() => _ = RectTransform;

    /// <inheritdoc/>
    protected internal override void OnEnable() => UiSystem.Current.Register(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);

    /// <inheritdoc/>
    protected internal override void Update() => UiSystem.Current.UpdateFrame();

    /// <inheritdoc/>
    protected internal override void LateUpdate() => UpdateLayout();

    /// <summary>The window size in pixels from the platform's screen.</summary>
    internal static Vector2 CurrentScreenSize() => UiSystem.Current.ScreenSize;

    private static void Collect(GameObject o, List<Graphic> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                into.Add(graphic);
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }

    // Every layout group under the canvas (active or not), outer groups before inner ones.
    private static void CollectLayoutGroups(GameObject o, List<LayoutGroup> into)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup group)
            {
                into.Add(group);
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectLayoutGroups(children[i], into);
        }
    }
}
