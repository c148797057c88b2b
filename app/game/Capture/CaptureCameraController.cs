using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.Storage;
using TessaroApp.Game.Board;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Common;
using TessaroCore.Options;
using VarnokPuzzle.Board;

namespace TessaroApp.Game.Capture;

/// <summary>
/// The capture camera of the game scene: frames the whole board with half a tile of margin, independent of the
/// in-game panel and of the screen's cut-outs, and keeps a picture of the starting board as "stageInitial.png" in
/// the data folder for the result panel. Its own <see cref="Engine.Objects.Camera"/> stays disabled, so it never
/// draws to the window; it renders only when asked.
/// </summary>
public sealed class CaptureCameraController : Component
{
    /// <summary>The file name of the picture in the data folder.</summary>
    public const string CaptureFileName = "stageInitial.png";

    /// <summary>The margin the capture leaves around the board, as a share of a tile.</summary>
    public const float CaptureMarginRatio = 0.5f;

    private float _worldPaiWidth;
    private float _worldPaiHeight;

    /// <summary>The data folder followed by "/stageInitial.png"; null until a capture camera started.</summary>
    public static string? CaptureStageFileName { get; private set; }

    /// <summary>The camera that renders the capture. Found on the same object when not set in the scene.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The part of a screen-sized picture that the board and its margin cover, in pixels with the origin at the bottom left.</summary>
    public Rect PaiScreenArea { get; private set; }

    /// <summary>The background write of the last capture; for tests and benchmarks (nothing waits for it).</summary>
    public static Task LastWrite { get; private set; } = Task.CompletedTask;

    /// <summary>Frames a board of the given size with a margin of half a tile.</summary>
    public void SetStage(StageSize stageSize) => SetCameraViewSize(stageSize, CaptureMarginRatio);

    /// <summary>Frames a board of the given size with a margin of <paramref name="peripheralMarginRatio"/> tiles on every side.</summary>
    public void SetCameraViewSize(StageSize stageSize, float peripheralMarginRatio)
    {
        Initialize();
        var screen = GameLoop.Current.Screen;
        var (area, viewHeight, center) = Frame(stageSize, peripheralMarginRatio, screen.Width, screen.Height, _worldPaiWidth, _worldPaiHeight);
        PaiScreenArea = area;
        var camera = Camera!;
        var z = camera.Transform.Position.Z;
        camera.Transform.Position = new Vector3(center.X, center.Y, z);
        camera.OrthographicSize = viewHeight / 2f;
    }

    /// <summary>
    /// The framing of a board of W x H tiles on a screen: the picture area (pixels, bottom-left origin), the view's
    /// height in world units and the camera's position. The wider side of the board with its margin fills the screen.
    /// </summary>
    public static (Rect PaiScreenArea, float ViewHeight, Vector2 CameraPosition) Frame(
        StageSize stageSize, float margin, int screenWidth, int screenHeight, float paiWidth, float paiHeight)
    {
        var columns = StageSizes.GetWidth(stageSize);
        var rows = StageSizes.GetHeight(stageSize);
        float sw = screenWidth;
        float sh = screenHeight;
        var bw = ((2f * margin) + columns) * paiWidth;
        var bh = ((2f * margin) + rows) * paiHeight;
        Rect area;
        float viewHeight;
        if (bh / sh < bw / sw)
        {
            var k = bw / sw;
            area = new Rect(0f, (sh - (bh / k)) * 0.5f, sw, bh / k);
            viewHeight = k * sh;
        }
        else
        {
            var k = bh / sh;
            area = new Rect((sw - (bw / k)) * 0.5f, 0f, bw / k, sh);
            viewHeight = bh;
        }

        var position = new Vector2(paiWidth * (columns - 1) * 0.5f, paiHeight * (rows - 1) * 0.5f);
        return (area, viewHeight, position);
    }

    /// <summary>
    /// After the current frame is drawn, renders the board once into a screen-sized picture, cuts out
    /// <see cref="PaiScreenArea"/> and encodes and writes it as a 24-bit PNG in the background (temp file, then rename).
    /// Every error is swallowed: the earlier picture then stays. <paramref name="rate"/> plays no part.
    /// </summary>
    public async Task CaptureScreenAsync(float rate)
    {
        _ = rate;
        await Frames.EndOfFrame();
        try
        {
            Initialize();
            var screen = GameLoop.Current.Screen;
            var path = CaptureStageFileName ?? throw new InvalidOperationException("no capture file yet");
            var picture = Camera!.RenderToImage(screen.Width, screen.Height);
            var cut = Cut(picture, PaiScreenArea);
            // Encoding is the slow half; it runs with the write, off the main thread (the managed codec is thread-safe).
            LastWrite = Task.Run(() => EncodeAndWriteQuietly(path, cut));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.Log($"capture failed: {e.Message}");
        }
    }

    /// <summary>The captured starting board as a sprite of the whole picture (centred, 100 pixels per unit), or null.</summary>
    public static Sprite? GetCaptureImage()
    {
        try
        {
            var path = CaptureStageFileName;
            if (path is null || !File.Exists(path))
            {
                return null;
            }

            var texture = GameLoop.Current.Backend.LoadTexture(File.ReadAllBytes(path));
            return Sprite.FromTexture(texture, Sprite.DefaultPixelsPerUnit, new Vector2(0.5f, 0.5f), CaptureFileName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>
    /// The part of a picture (rows from the top) under a rectangle given with the origin at the bottom left;
    /// the rectangle's size is truncated to whole pixels.
    /// </summary>
    public static PixelImage Cut(PixelImage picture, Rect areaFromBottom)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var width = Math.Min((int)areaFromBottom.Width, picture.Width);
        var height = Math.Min((int)areaFromBottom.Height, picture.Height);
        var left = Math.Clamp((int)areaFromBottom.X, 0, picture.Width - width);
        var top = Math.Clamp(picture.Height - (int)areaFromBottom.Y - height, 0, picture.Height - height);
        var rgba = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            Buffer.BlockCopy(picture.Rgba, (((top + row) * picture.Width) + left) * 4, rgba, row * width * 4, width * 4);
        }

        return new PixelImage(width, height, rgba);
    }

    /// <inheritdoc/>
    protected override void Start() => Initialize();

    private void Initialize()
    {
        if (_worldPaiWidth > 0f)
        {
            return;
        }

        CaptureStageFileName = new PlatformUserDataAdapter().GetFilePath(CaptureFileName);
        Camera ??= GetComponent<Camera>() ?? throw new InvalidOperationException("The capture camera has no Camera.");
        Camera.BackgroundColor = Tools.ToPlatformColor(Settings.BackgroundColor);
        var size = PaiTileTemplate.MeasureWorldPaiSize();
        _worldPaiWidth = size.X;
        _worldPaiHeight = size.Y;
    }

    private static void EncodeAndWriteQuietly(string path, PixelImage picture)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, PngCodec.Encode(picture, withAlpha: false), userOnly: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The earlier picture stays; the result panel shows that one.
        }
    }
}
