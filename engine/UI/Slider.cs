using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider's rectangle. <see cref="WholeNumbers"/> rounds every value. <see cref="OnValueChanged"/> is raised
/// only on a real change; <see cref="SetValueWithoutNotify"/> raises nothing. The fill and handle
/// rectangles, when set, are re-anchored to show the value.
/// </summary>
public sealed class Slider : Selectable, IPointerDownReceiver, IBeginDragReceiver, IDragReceiver
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;

    /// <summary>Raised with the new value after every real change.</summary>
    public SceneEvent<float> OnValueChanged { get; } = new();

    /// <summary>The lowest value; 0 at creation. Changing it clamps the value again (raising the event when that changes it).</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The highest value; 1 at creation. Changing it clamps the value again (raising the event when that changes it).</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Whether values are rounded to whole numbers; false at creation.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Whether presses and drags on the slider set its value from the pointer; true at creation. A slider used
    /// as a two-position switch turns it off and flips itself on clicks instead.
    /// </summary>
    public bool FollowsPointer { get; set; } = true;

    /// <summary>The fill bar's rectangle, re-anchored from the minimum end to the value; or null.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The handle's rectangle, anchored at the value; or null.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The value, clamped to the range and rounded when <see cref="WholeNumbers"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * value);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value <paramref name="value"/> would become: clamped to the range (either order), rounded when whole.</summary>
    public float ClampValue(float value)
    {
        var low = Math.Min(_min, _max);
        var high = Math.Max(_min, _max);
        var clamped = Math.Clamp(value, low, high);
        return _wholeNumbers ? MathF.Round(clamped, MidpointRounding.AwayFromZero) : clamped;
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractableNow && FollowsPointer)
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractableNow && FollowsPointer)
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshVisuals();
    }

    private void SetFromPointer(Vector2 worldPoint)
    {
        var rect = (FillRect?.ParentRect ?? GetComponent<RectTransform>())?.WorldRect;
        if (rect is not { } r || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (worldPoint.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.XMax - worldPoint.X) / r.Width,
            SliderDirection.BottomToTop => (worldPoint.Y - r.Y) / r.Height,
            _ => (r.YMax - worldPoint.Y) / r.Height,
        };
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void Set(float value, bool notify)
    {
        var next = ClampValue(value);
        var changed = next != _value;
        _value = next;
        RefreshVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    private void RefreshVisuals()
    {
        var t = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { } fill)
        {
            var (min, max) = reversed ? (1f - t, 1f) : (0f, t);
            fill.AnchorMin = horizontal ? new Vector2(min, 0) : new Vector2(0, min);
            fill.AnchorMax = horizontal ? new Vector2(max, 1) : new Vector2(1, max);
        }
        if (HandleRect is { } handle)
        {
            var at = reversed ? 1f - t : t;
            handle.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            handle.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }
}
