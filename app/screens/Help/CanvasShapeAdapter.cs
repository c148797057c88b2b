using System.Numerics;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Screens.Help;

/// <summary>
/// Gives its canvas a landscape reference (1280 × 720) on a wide window and a portrait one (720 × 1280) on a tall
/// window, so texts keep their size when the window turns.
/// </summary>
public sealed class CanvasShapeAdapter : Component
{
    /// <summary>The reference of a wide window.</summary>
    public static readonly Vector2 LandscapeReference = new(1280f, 720f);

    /// <summary>The reference of a tall window.</summary>
    public static readonly Vector2 PortraitReference = new(720f, 1280f);

    private Canvas? _canvas;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Adapt();
    }

    /// <inheritdoc/>
    protected override void Update() => Adapt();

    private void Adapt()
    {
        if (_canvas is not { } canvas)
        {
            return;
        }

        var screen = GameLoop.Current.Screen;
        var reference = screen.Height > screen.Width ? PortraitReference : LandscapeReference;
        if (canvas.ReferenceResolution != reference)
        {
            canvas.ReferenceResolution = reference;
        }
    }
}
