using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroApp.Shell.UI;

namespace TessaroApp.Game.Driver;

/// <summary>
/// Keeps an in-game panel on the band the camera fit leaves free of the board: a strip along the right edge for
/// the vertical panel (landscape sizes), along the top edge for the horizontal one (portrait sizes), as wide as
/// <see cref="PaiManager.UiBandSize"/> scaled to the screen. While its panel is active it also holds the menu button.
/// </summary>
public sealed class GameUiBandLayout : Component
{
    private const float ReferenceSide = 1280f;

    /// <summary>Whether the panel runs along the right edge (true) or the top edge.</summary>
    public bool IsVertical { get; set; }

    /// <summary>The canvas whose units the band is measured in. Set in the scene.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>The menu button's object, moved into <see cref="MenuSlot"/> while this panel is active. Set in the scene.</summary>
    public GameObject? MenuButton { get; set; }

    /// <summary>Where the menu button goes in this panel. Set in the scene.</summary>
    public GameObject? MenuSlot { get; set; }

    /// <summary>The menu button's text size while this panel holds it.</summary>
    public float MenuFontSize { get; set; } = 20f;

    /// <summary>
    /// The band's thickness in canvas units for a screen: from the screen's long side, as the board's fit reserves it,
    /// so a horizontal band in a wide window is as thick as a vertical one, and never thinner than
    /// <see cref="PaiManager.MinimumUiBandPixels"/> window pixels, as the board's fit keeps it free.
    /// </summary>
    public static float BandSize(bool vertical, float screenWidth, float screenHeight, float canvasScale)
    {
        _ = vertical;
        var pixels = MathF.Max(PaiManager.MinimumUiBandPixels, PaiManager.UiBandSize * MathF.Max(screenWidth, screenHeight) / ReferenceSide);
        return pixels / MathF.Max(canvasScale, 1e-6f);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (MenuButton is { } button && MenuSlot is { } slot && !ReferenceEquals(button.Parent, slot))
        {
            button.SetParent(slot);
        }

        if (MenuButton?.GetComponentInChildren<Text>(true) is { } label)
        {
            label.FontSize = MenuFontSize;
        }

        Fit();
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is null || Canvas is not { } canvas)
        {
            return;
        }

        var screen = GameLoop.Current.Screen;
        var size = BandSize(IsVertical, screen.Width, screen.Height, canvas.Scale);
        // The vertical panel runs down the right edge, the horizontal one across the top.
        rect.Band(IsVertical ? Edge.Right : Edge.Top, size);
    }
}
