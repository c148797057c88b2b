using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using VarnokPuzzle.Board;

namespace TessaroApp.Game.Board;

/// <summary>
/// Where the board camera looks and how much of the world it shows, so that the whole board and its margin fit
/// the screen beside the band of the in-game panel, clear of the screen's cut-outs unless the board may expand
/// into them. Built once per fit from screen figures in pixels and board figures in world units.
/// Rectangles here are in screen pixels with the origin at the bottom left (x, y, width, height).
/// All arithmetic is single precision.
/// </summary>
public sealed class ScreenSizeCalculator
{
    /// <summary>The reference screen in pixels; only its height (1280) scales the panel band.</summary>
    public static readonly Vector2 ReferenceScreenSize = new(720, 1280);

    private readonly Dictionary<FullSizeSetting, float> _gaps = new();

    /// <summary>Fits a board of <paramref name="stageSize"/> to a screen.</summary>
    /// <param name="stageSize">The stage size fitted.</param>
    /// <param name="screenWidth">Screen width in pixels.</param>
    /// <param name="screenHeight">Screen height in pixels.</param>
    /// <param name="uiSize">The band of the in-game panel in pixels.</param>
    /// <param name="safeArea">The safe area, bottom-left origin.</param>
    /// <param name="paiWidth">Tile width in world units.</param>
    /// <param name="paiHeight">Tile height in world units.</param>
    /// <param name="margineRetio">The margin around the board as a share of a tile.</param>
    /// <param name="fullSizeSetting">The sides the board may expand into.</param>
    public ScreenSizeCalculator(
        StageSize stageSize,
        int screenWidth,
        int screenHeight,
        int uiSize,
        Rect safeArea,
        float paiWidth,
        float paiHeight,
        float margineRetio,
        FullSizeSetting fullSizeSetting)
    {
        StageSize = stageSize;
        ScreenArea = new Rect(0, 0, screenWidth, screenHeight);
        UiSize = uiSize;
        SafeArea = safeArea;
        PaiSize = new Vector2(paiWidth, paiHeight);
        MargineRetio = margineRetio;
        IsPortrait = !StageSizes.IsLandscape(stageSize);
        FullSizeSetting = IsPortrait ? fullSizeSetting : GetLandscapeSettings(fullSizeSetting);

        CalcGap();

        var columns = StageSizes.GetWidth(stageSize);
        var rows = StageSizes.GetHeight(stageSize);
        NetPaisSize = new Vector2(paiWidth * columns, paiHeight * rows);
        MargineSize = new Vector2(paiWidth * margineRetio, paiHeight * margineRetio);

        float band = uiSize;
        if (IsPortrait)
        {
            AvailableSafeArea = new Rect(safeArea.X, safeArea.Y, safeArea.Width, safeArea.Height - band);
            AvailableScreenArea = new Rect(0, 0, screenWidth, AvailableSafeArea.Y + AvailableSafeArea.Height);
        }
        else
        {
            AvailableSafeArea = new Rect(safeArea.X, safeArea.Y, safeArea.Width - band, safeArea.Height);
            AvailableScreenArea = new Rect(0, 0, AvailableSafeArea.X + AvailableSafeArea.Width, screenHeight);
        }

        // The fit takes the bits of the setting passed in (for a portrait size that is FullSizeSetting itself):
        // with ExceptUp on a landscape board that lets it expand left and right, never into the top gap.
        var expandLeft = fullSizeSetting.HasFlag(FullSizeSetting.Left);
        var expandRight = fullSizeSetting.HasFlag(FullSizeSetting.Right);
        var expandBottom = fullSizeSetting.HasFlag(FullSizeSetting.Bottom);
        var expandUp = fullSizeSetting.HasFlag(FullSizeSetting.Up);

        var (sx, ox) = Fit(AvailableScreenArea.Width, AvailableSafeArea.Width, NetPaisSize.X, MargineSize.X,
            GapSize(FullSizeSetting.Left), expandLeft, GapSize(FullSizeSetting.Right), expandRight);
        var (sy, oy) = Fit(AvailableScreenArea.Height, AvailableSafeArea.Height, NetPaisSize.Y, MargineSize.Y,
            GapSize(FullSizeSetting.Bottom), expandBottom, GapSize(FullSizeSetting.Up), expandUp);

        var cx = paiWidth * (columns - 1) * 0.5f;
        var cy = paiHeight * (rows - 1) * 0.5f;

        float s;
        if (sx > sy)
        {
            IsFullFitToWidth = true;
            s = sx;
            oy = ReFit(s, AvailableScreenArea.Height, AvailableSafeArea.Height, NetPaisSize.Y, MargineSize.Y,
                GapSize(FullSizeSetting.Bottom), expandBottom, GapSize(FullSizeSetting.Up), expandUp);
        }
        else
        {
            IsFullFitToWidth = false;
            s = sy;
            ox = ReFit(s, AvailableScreenArea.Width, AvailableSafeArea.Width, NetPaisSize.X, MargineSize.X,
                GapSize(FullSizeSetting.Left), expandLeft, GapSize(FullSizeSetting.Right), expandRight);
        }

        var halfBand = s * band * 0.5f;
        CameraCenter = new Vector3(
            (s * ox) + cx + (IsPortrait ? 0f : halfBand),
            (IsPortrait ? cy - halfBand : cy) - (s * oy),
            0f);
        OrthographicSize = s * screenHeight * 0.5f;
    }

    /// <summary>The whole screen: (0, 0, width, height).</summary>
    public Rect ScreenArea { get; }

    /// <summary>The screen's safe area.</summary>
    public Rect SafeArea { get; }

    /// <summary>The band of the in-game panel in pixels.</summary>
    public int UiSize { get; }

    /// <summary>The screen without the band.</summary>
    public Rect AvailableScreenArea { get; }

    /// <summary>The safe area without the band.</summary>
    public Rect AvailableSafeArea { get; }

    /// <summary>The stage size fitted.</summary>
    public StageSize StageSize { get; }

    /// <summary>The world size of one tile.</summary>
    public Vector2 PaiSize { get; }

    /// <summary>The board without margin, in world units.</summary>
    public Vector2 NetPaisSize { get; }

    /// <summary>The margin as a share of a tile.</summary>
    public float MargineRetio { get; }

    /// <summary>The margin in world units.</summary>
    public Vector2 MargineSize { get; }

    /// <summary>The full-size setting as kept for the stage's orientation (turned by a quarter for a landscape size).</summary>
    public FullSizeSetting FullSizeSetting { get; }

    /// <summary>Where the camera looks, in world units (z 0).</summary>
    public Vector3 CameraCenter { get; }

    /// <summary>Half the screen height in world units.</summary>
    public float OrthographicSize { get; }

    /// <summary>Whether the width decided the scale.</summary>
    public bool IsFullFitToWidth { get; }

    /// <summary>Whether the stage size is not a landscape one.</summary>
    public bool IsPortrait { get; }

    /// <summary>Whether the in-game panel is the horizontal one; equal to <see cref="IsPortrait"/>.</summary>
    public bool IsUiPanelHorizontal => IsPortrait;

    /// <summary>The band of the in-game panel in pixels for the running screen.</summary>
    public static int GetFixedUiSize(int uiSize, StageSize stageSize)
    {
        var screen = GameLoop.Current.Screen;
        return GetFixedUiSize(uiSize, stageSize, screen.Width, screen.Height);
    }

    /// <summary>
    /// The band in pixels: uiSize times the screen's long side, divided by the reference height 1280 and truncated.
    /// A phone turns with the stage, so its long side is the width for a landscape size and the height for a portrait
    /// one; a desktop window keeps its shape, and the long side keeps the band as thick across the stage as along it.
    /// </summary>
    public static int GetFixedUiSize(int uiSize, StageSize stageSize, int screenWidth, int screenHeight)
    {
        _ = stageSize;
        var side = Math.Max(screenWidth, screenHeight);
        return uiSize * side / (int)ReferenceScreenSize.Y;
    }

    /// <summary>The setting turned by a quarter: Up to Left, Left to Bottom, Bottom to Right, Right to Up.</summary>
    public static FullSizeSetting GetLandscapeSettings(FullSizeSetting setting)
    {
        var bits = (int)setting;
        return (FullSizeSetting)(((bits & 7) << 1) | (bits >= 8 ? 1 : 0));
    }

    /// <summary>Whether the running screen's safe area differs from the whole screen in width or height.</summary>
    public static bool HasOutsideAreaOfSafearea
    {
        get
        {
            var screen = GameLoop.Current.Screen;
            return HasOutsideArea(screen.Width, screen.Height, screen.SafeArea);
        }
    }

    /// <summary>Whether a safe area differs from a screen of the given size in width or height, wherever it lies.</summary>
    public static bool HasOutsideArea(int screenWidth, int screenHeight, Rect safeArea) =>
        safeArea.Width != screenWidth || safeArea.Height != screenHeight;

    /// <summary>The pixel width of the screen outside the safe area on one side.</summary>
    public float GapSize(FullSizeSetting side) => _gaps[side];

    /// <summary>The fit along one axis: world units per pixel and the camera's shift in pixels.</summary>
    public (float Scale, float Offset) Fit(
        float availablePix,
        float safePix,
        float netPaiSize,
        float margineSize,
        float gapPixFirst,
        bool isFitstExpand,
        float gapPixSecond,
        bool isSecondExpand)
    {
        var scale = ((2f * margineSize) + netPaiSize) / availablePix;
        var offset = (gapPixSecond - gapPixFirst) / 2f;
        if (netPaiSize / scale > safePix && !(isFitstExpand && isSecondExpand))
        {
            var k = 0f;
            var a = availablePix;
            offset = 0f;
            if (isFitstExpand)
            {
                k += 1f;
            }
            else
            {
                a -= gapPixFirst;
                offset -= gapPixFirst / 2f;
            }

            if (isSecondExpand)
            {
                k += 1f;
            }
            else
            {
                a -= gapPixSecond;
                offset += gapPixSecond / 2f;
            }

            scale = ((k * margineSize) + netPaiSize) / a;
        }

        return (scale, offset);
    }

    /// <summary>The centring along one axis at a scale fixed by the other axis.</summary>
    public float ReFit(
        float sizePerPix,
        float availablePix,
        float safePix,
        float netPaiSize,
        float margineSize,
        float gapPixfirst,
        bool isFitstExpand,
        float gapPixSecond,
        bool isSecondExpand)
    {
        if (netPaiSize / sizePerPix > safePix && !(isFitstExpand && isSecondExpand))
        {
            return (isFitstExpand ? 0f : -gapPixfirst / 2f) + (isSecondExpand ? 0f : gapPixSecond / 2f);
        }

        return (gapPixSecond - gapPixfirst) / 2f;
    }

    /// <summary>Fills the gap of each side from the screen and the safe area.</summary>
    public void CalcGap()
    {
        _gaps[FullSizeSetting.Left] = SafeArea.X;
        _gaps[FullSizeSetting.Right] = ScreenArea.Width - (SafeArea.X + SafeArea.Width);
        _gaps[FullSizeSetting.Bottom] = SafeArea.Y;
        _gaps[FullSizeSetting.Up] = ScreenArea.Height - (SafeArea.Y + SafeArea.Height);
    }
}
