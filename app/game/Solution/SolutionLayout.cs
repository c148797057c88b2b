using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Game.Solution;

/// <summary>
/// Scales the solution's canvas so its panel band has the board's band width: one canvas unit per 1/1280 of the
/// screen's long side (the width of a landscape window, the height of a portrait one).
/// </summary>
public sealed class SolutionLayout : Component
{
    private Vector2 _screen;

    /// <summary>The canvas to scale.</summary>
    public Canvas? Canvas { get; set; }

    /// <inheritdoc/>
    protected override void Awake() => Apply();

    /// <inheritdoc/>
    protected override void Update() => Apply();

    private void Apply()
    {
        if (Canvas is not { } canvas || canvas.ScreenSize == _screen)
        {
            return;
        }

        _screen = canvas.ScreenSize;
        var isLandscape = _screen.X >= _screen.Y;
        canvas.ReferenceResolution = isLandscape ? new Vector2(1280f, 720f) : new Vector2(720f, 1280f);
        canvas.MatchWidthOrHeight = isLandscape ? 0f : 1f;
    }
}
