using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Screens.Title;

/// <summary>
/// Fits the title's design into any window: a landscape window shows the heading column beside the two panels,
/// a portrait one stacks them; the canvas is scaled so the whole design fits.
/// </summary>
public sealed class TitleLayout : Component
{
    /// <summary>The design's size for landscape windows, in canvas units.</summary>
    public static readonly Vector2 LandscapeSize = new(1280f, 720f);

    /// <summary>The design's size for portrait windows, in canvas units.</summary>
    public static readonly Vector2 PortraitSize = new(880f, 1564f);

    private bool? _isLandscape;
    private Vector2 _screen;

    /// <summary>The canvas of the title's screens.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>The heading column: name and buttons.</summary>
    public RectTransform? Heading { get; set; }

    /// <summary>The records panel.</summary>
    public RectTransform? Records { get; set; }

    /// <summary>The challenge panel.</summary>
    public RectTransform? Challenge { get; set; }

    /// <summary>Whether the landscape arrangement is shown.</summary>
    public bool IsLandscape => _isLandscape ?? true;

    /// <inheritdoc/>
    protected override void Awake() => Apply();

    /// <inheritdoc/>
    protected override void Update() => Apply();

    private void Apply()
    {
        if (Canvas is not { } canvas)
        {
            return;
        }

        var screen = canvas.ScreenSize;
        if (screen == _screen)
        {
            return;
        }

        _screen = screen;
        var isLandscape = screen.X >= screen.Y;
        var design = isLandscape ? LandscapeSize : PortraitSize;
        canvas.ReferenceResolution = design;

        // Match the side that runs out first, so the whole design is on screen.
        canvas.MatchWidthOrHeight = screen.X / Math.Max(1f, screen.Y) > design.X / design.Y ? 1f : 0f;
        if (_isLandscape == isLandscape)
        {
            return;
        }

        _isLandscape = isLandscape;
        if (isLandscape)
        {
            Move(Heading, new Vector2(-430f, 0f));
            Move(Records, new Vector2(190f, 178f));
            Move(Challenge, new Vector2(190f, -178f));
        }
        else
        {
            Move(Heading, new Vector2(0f, 500f));
            Move(Records, new Vector2(0f, 62f));
            Move(Challenge, new Vector2(0f, -298f));
        }
    }

    private static void Move(RectTransform? rect, Vector2 centre)
    {
        if (rect is not null)
        {
            rect.AnchoredPosition = centre;
        }
    }
}
