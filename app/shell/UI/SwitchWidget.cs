using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>
/// Builds an on/off switch in code: a track, a fill that shows "on", and a knob that sits at the left (off) or
/// right (on) end, over a slider driven by a <see cref="ToggleSwitchController"/>.
/// </summary>
public static class SwitchWidget
{
    /// <summary>The default size of a switch in canvas units.</summary>
    public static readonly Vector2 DefaultSize = new(120f, 56f);

    private const float KnobInset = 6f;

    /// <summary>
    /// Makes a switch under <paramref name="parent"/>, its centre at <paramref name="position"/> from the parent's
    /// centre, of <paramref name="size"/> (<see cref="DefaultSize"/> when null).
    /// </summary>
    public static ToggleSwitchController Create(GameObject parent, Vector2 position, Vector2? size = null, string name = "Switch")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var extent = size ?? DefaultSize;
        var root = new GameObject(name, parent);
        var rect = root.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = extent;
        root.AddComponent<Image>(i => i.Color = Theme.Track);

        var fillArea = new GameObject("FillArea", root);
        fillArea.AddComponent<RectTransform>().Stretch();
        var fill = new GameObject("Fill", fillArea);
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>(i => i.Color = Theme.TrackOn);

        // The knob travels between the two ends without leaving the track.
        var knobSide = extent.Y - (2f * KnobInset);
        var handleArea = new GameObject("HandleArea", root);
        handleArea.AddComponent<RectTransform>().Stretch(new LayoutPadding(KnobInset + (knobSide / 2f), KnobInset + (knobSide / 2f), 0f, 0f));
        var knob = new GameObject("Handle", handleArea);
        var knobRect = knob.AddComponent<RectTransform>();
        knobRect.SizeDelta = new Vector2(knobSide, -2f * KnobInset);
        knob.AddComponent<Image>(i => i.Color = Theme.Knob);

        root.AddComponent<Slider>(s =>
        {
            s.FillRect = fillRect;
            s.HandleRect = knobRect;
        });
        return root.AddComponent<ToggleSwitchController>();
    }
}
