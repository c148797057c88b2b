using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Frame;
using Engine.Input;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The UI of one frame loop: its canvases in drawing order, the draw order of every graphic (which the
/// pointer hit test uses), the open dropdown list, the focused input field and the pointer's hover.
/// The drawer reads <see cref="GetDrawList"/>, <see cref="ExpandedDropdown"/> and <see cref="FocusedInputField"/>.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<GameLoop, UiSystem> s_systems = [];

    private readonly GameLoop _loop;
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<Graphic, int> _drawOrder = [];
    private readonly DropdownBlocker _dropdownBlocker;
    private readonly List<Graphic> _drawList = [];
    private readonly List<Canvas> _rootCanvases = [];
    private long _orderVersion = -1;
    private bool _orderDirty = true;
    private long _inputFrame = -1;
    private GameObject? _hovered;
    private IDisposable? _blockerRegistration;

    private UiSystem(GameLoop loop)
    {
        _loop = loop;
        _dropdownBlocker = new DropdownBlocker(this);
    }

    /// <summary>The UI of the current frame loop.</summary>
    public static UiSystem Current => s_systems.GetValue(GameLoop.Current, loop => new UiSystem(loop));

    /// <summary>The UI of the current frame loop, or null when no loop runs.</summary>
    internal static UiSystem? CurrentOrNull => GameLoop.CurrentOrNull is { } loop ? s_systems.GetValue(loop, l => new UiSystem(l)) : null;

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize => new(_loop.Screen.Width, _loop.Screen.Height);

    /// <summary>
    /// The enabled root canvases, back to front (ascending sort order, then the order they were enabled).
    /// A canvas inside another is drawn as part of the outer one, in hierarchy order.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            var roots = new List<Canvas>();
            FillRootCanvases(roots);
            return roots.ToArray();
        }
    }

    /// <summary>The dropdown whose list is open, drawn above everything; or null.</summary>
    public Dropdown? ExpandedDropdown { get; private set; }

    /// <summary>The input field that takes typing, or null.</summary>
    public InputField? FocusedInputField { get; private set; }

    /// <summary>
    /// Every graphic to draw this frame, back to front: canvases by sort order, each walked depth first.
    /// Layout groups are arranged first.
    /// </summary>
    public IReadOnlyList<Graphic> GetDrawList()
    {
        RefreshOrder(force: true);
        return _drawList;
    }

    /// <summary>The position of <paramref name="graphic"/> in the drawing order; −1 when it is not drawn.</summary>
    public int GetDrawOrder(Graphic graphic)
    {
        RefreshOrder(force: false);
        return _drawOrder.TryGetValue(graphic, out var order) ? order : -1;
    }

    /// <summary>Converts a window point (origin top left, y down) to UI space (origin bottom left, y up).</summary>
    public Vector2 WindowToUi(Vector2 windowPoint) => new(windowPoint.X, ScreenSize.Y - windowPoint.Y);

    internal InputSystem Input => _loop.Input;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderDirty = true;
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void OpenDropdown(Dropdown dropdown)
    {
        if (ExpandedDropdown is { } other && !ReferenceEquals(other, dropdown))
        {
            other.Hide();
        }
        ExpandedDropdown = dropdown;
        _blockerRegistration ??= Input.Targets.Register(_dropdownBlocker);
    }

    internal void CloseDropdown(Dropdown dropdown)
    {
        if (!ReferenceEquals(ExpandedDropdown, dropdown))
        {
            return;
        }
        ExpandedDropdown = null;
        _blockerRegistration?.Dispose();
        _blockerRegistration = null;
    }

    internal void SetFocus(InputField field)
    {
        if (FocusedInputField is { } other && !ReferenceEquals(other, field))
        {
            other.Unfocus();
        }
        FocusedInputField = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (ReferenceEquals(FocusedInputField, field))
        {
            FocusedInputField = null;
        }
    }

    /// <summary>
    /// Once per frame (from the first canvas to update): hover, and the typing of the focused field.
    /// </summary>
    internal void UpdateFrame()
    {
        var frame = _loop.Time.FrameCount;
        if (frame == _inputFrame)
        {
            return;
        }
        _inputFrame = frame;
        var input = Input;
        UpdateHover(input);
        if (ExpandedDropdown is { } dropdown && input.WheelDelta != 0)
        {
            // The wheel turned away from the user scrolls towards the first options.
            dropdown.ScrollBy(input.WheelDelta > 0 ? -1 : 1);
        }
        if (FocusedInputField is { } field)
        {
            if (input.RawPointerDownThisFrame && !IsPressOn(field, input))
            {
                field.Unfocus();
                return;
            }
            if (input.TextThisFrame.Length > 0)
            {
                field.InsertText(input.TextThisFrame);
            }
            foreach (var key in input.KeysPressedThisFrame)
            {
                if (key == Engine.Backend.Key.V && input.IsControlDown)
                {
                    field.InsertText(_loop.Backend.GetClipboardText() ?? "");
                    continue;
                }
                field.HandleKey(key, input.IsControlDown);
            }
        }
    }

    private static bool IsPressOn(InputField field, InputSystem input)
        => input.PressTarget is Graphic g && (ReferenceEquals(g.GameObject, field.GameObject) || UiEvents.IsAncestor(field.GameObject, g.GameObject));

    // Enter and exit go to the nearest object (from the top-most graphic under the pointer upward) that has such receivers.
    private void UpdateHover(InputSystem input)
    {
        var hit = input.Targets.Raycast(input.PointerPosition) as Graphic;
        var owner = hit is null ? null : UiEvents.FindReceiverOwner<IPointerEnterReceiver>(hit.GameObject);
        if (ReferenceEquals(owner, _hovered))
        {
            return;
        }
        var data = UiEvents.MakeData(this, input, PointerEventKind.PointerExit, hit);
        if (_hovered is { IsAlive: true } previous)
        {
            foreach (var component in previous.Components.ToArray())
            {
                if (component is IPointerExitReceiver receiver && component.IsActiveAndEnabled)
                {
                    receiver.OnPointerExit(data);
                }
            }
        }
        _hovered = owner;
        data.Kind = PointerEventKind.PointerEnter;
        foreach (var component in owner?.Components.ToArray() ?? [])
        {
            if (component is IPointerEnterReceiver receiver && component.IsActiveAndEnabled)
            {
                receiver.OnPointerEnter(data);
            }
        }
    }

    // The order is made again only after a change of the hierarchy, of an activation or of a canvas's sort order;
    // the layout is brought up to date on every draw.
    private void RefreshOrder(bool force)
    {
        var version = _loop.Lifecycle.Version;
        if (!_orderDirty && version == _orderVersion)
        {
            if (force)
            {
                foreach (var canvas in _rootCanvases)
                {
                    canvas.UpdateLayout();
                }
            }

            return;
        }

        _orderDirty = false;
        FillRootCanvases(_rootCanvases);
        _drawList.Clear();
        foreach (var canvas in _rootCanvases)
        {
            canvas.UpdateLayout();
            canvas.CollectGraphics(_drawList);
        }

        // Layout may make or move objects; then the next read orders again.
        _orderVersion = version;
        _drawOrder.Clear();
        for (var i = 0; i < _drawList.Count; i++)
        {
            _drawOrder[_drawList[i]] = i;
        }
    }

    // The enabled canvases not inside another, by ascending sort order, then the order they were enabled.
    private void FillRootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.GameObject.Parent?.GetComponentInParent<Canvas>(includeInactive: true) is not null)
            {
                continue;
            }

            var at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            into.Insert(at, canvas);
        }
    }

    /// <summary>While a dropdown list is open, takes every press on the screen and hands it to the list.</summary>
    private sealed class DropdownBlocker(UiSystem ui) : IPointerTarget
    {
        public bool IsPointerTargetActive => ui.ExpandedDropdown is not null;

        public bool BlocksInput => true;

        public int DrawOrder => int.MaxValue;

        public Engine.Backend.Rect ScreenRect => new(0, 0, ui.ScreenSize.X, ui.ScreenSize.Y);

        public bool HitTest(Vector2 screenPoint) => true;

        public void OnPointerDown(PointerEvent pointer) => ui.ExpandedDropdown?.HandleListPress(ui.WindowToUi(pointer.Position));
    }
}
