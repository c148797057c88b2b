using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>
/// Keeps a canvas scaled so that an area of <see cref="Size"/> units fits the screen whole in either orientation:
/// the narrower side of the screen decides the scale.
/// </summary>
public sealed class FitCanvas : Component
{
    private Canvas? _canvas;

    /// <summary>The area, in canvas units, that must fit the screen.</summary>
    public Vector2 Size { get; set; } = new(1280f, 720f);

    /// <inheritdoc/>
    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Fit();
    }

    /// <inheritdoc/>
    protected override void Update() => Fit();

    private void Fit()
    {
        if (_canvas is null)
        {
            return;
        }
        var screen = _canvas.ScreenSize;
        _canvas.ReferenceResolution = Size;
        _canvas.MatchWidthOrHeight = screen.X / Size.X < screen.Y / Size.Y ? 0f : 1f;
    }
}
