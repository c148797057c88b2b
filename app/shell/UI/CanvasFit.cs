using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>
/// Keeps a whole design on screen in any window: the canvas on the same object takes the landscape or the portrait
/// reference size by the window's shape and is scaled by the side that runs out first.
/// </summary>
public sealed class CanvasFit : Component
{
    private Vector2 _screen;
    private Canvas? _canvas;

    /// <summary>The design's size in a landscape window.</summary>
    public Vector2 LandscapeSize { get; set; } = new(1280f, 720f);

    /// <summary>The design's size in a portrait window.</summary>
    public Vector2 PortraitSize { get; set; } = new(720f, 1280f);

    /// <inheritdoc/>
    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Apply();
    }

    /// <inheritdoc/>
    protected override void Update() => Apply();

    private void Apply()
    {
        if (_canvas is not { } canvas || canvas.ScreenSize == _screen)
        {
            return;
        }

        _screen = canvas.ScreenSize;
        var design = _screen.X >= _screen.Y ? LandscapeSize : PortraitSize;
        canvas.ReferenceResolution = design;
        canvas.MatchWidthOrHeight = _screen.X / Math.Max(1f, _screen.Y) > design.X / design.Y ? 1f : 0f;
    }
}
