using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;

namespace TessaroApp.Screens.Tutorial;

/// <summary>
/// Keeps the tutorial's title bars exactly as thick as the band the board leaves free for the panel, at any window
/// size (the band is measured in pixels, the bars in canvas units).
/// </summary>
public sealed class TitleBandFitter : Component
{
    /// <summary>The thinnest bar, in pixels, so the back button stays tappable on a small window.</summary>
    public const float MinimumBandPixels = 44f;

    private (int Width, int Height, int Size) _fitted;

    /// <summary>The board view whose last fitted size gives the band. Set in the scene.</summary>
    public PaiManager? PaiManager { get; set; }

    /// <summary>The bar across the top. Set in the scene.</summary>
    public RectTransform? HorizontalTitlePanel { get; set; }

    /// <summary>The bar down the right side. Set in the scene.</summary>
    public RectTransform? VerticalTitlePanel { get; set; }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (PaiManager?.LastStageSize is not { } stageSize || HorizontalTitlePanel is null || VerticalTitlePanel is null)
        {
            return;
        }

        var screen = GameLoop.Current.Screen;
        var key = (screen.Width, screen.Height, (int)stageSize);
        if (key == _fitted)
        {
            return;
        }

        _fitted = key;
        var band = MathF.Max(MinimumBandPixels, ScreenSizeCalculator.GetFixedUiSize(PaiManager.UiBandSize, stageSize, screen.Width, screen.Height));
        var scale = HorizontalTitlePanel.Canvas?.Scale ?? 1f;
        HorizontalTitlePanel.SizeDelta = new System.Numerics.Vector2(0f, band / scale);
        VerticalTitlePanel.SizeDelta = new System.Numerics.Vector2(band / scale, 0f);
    }
}
