/*
 * Checks what cameras draw by reading the calls the headless backend recorded for the last frame.
 * Sprites, a line and cameras are set up in world units, one step renders them, and the recorded
 * kinds, sizes and colours are compared. The second test covers a camera with its own target
 * texture, which is left out of the window's frame and renders when RenderToImage is called.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.Tests.Frame;

namespace Engine.Tests.Objects;

[Collection(EngineLoopCollection.Name)]
public sealed class WorldDrawingTests
{
    [Fact]
    public void CamerasDrawTheirBackgroundThenRenderersBySortingOrderInWorldUnits()
    {
        using var run = new HeadlessRunner(width: 200, height: 100);
        var texture = run.Backend.CreateTexture(PixelImage.Filled(100, 50, Color.White));
        var sprite = Sprite.FromTexture(texture);
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(10, 5, -10);
        // The size is half the visible height: 5 shows 10 units over 100 pixels, so one unit
        // covers 10 pixels.
        var camera = cameraObject.AddComponent<Camera>(c => { c.OrthographicSize = 5; c.BackgroundColor = Color.FromBytes(0, 0, 80); });
        var top = new GameObject("Top");
        top.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = 2; r.Color = Color.FromBytes(255, 0, 0); });
        var bottom = new GameObject("Bottom");
        bottom.Transform.LocalScale = new Vector3(2, 2, 1);
        bottom.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = 1; });
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        // Left at the default sorting order and inactive, this sprite must add no call; the
        // expected list has just two sprites.
        hidden.SetActive(false);
        var line = new GameObject("Line").AddComponent<LineRenderer>(l =>
        {
            l.SetPositions([new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 3, 0)]);
            l.SortingOrder = 3;
        });

        run.Step();
        var calls = run.Backend.LastFrame;

        // The camera's background comes first, then orders 1, 2 and 3. Top was created before
        // Bottom, so creation order alone would give a different result.
        Assert.Equal([DrawCallKind.Rectangle, DrawCallKind.Sprite, DrawCallKind.Sprite, DrawCallKind.LineStrip], calls.Select(c => c.Kind));
        Assert.Equal(Color.FromBytes(0, 0, 80), calls[0].Color);
        Assert.Equal(new Vector2(2, 1), calls[1].Size); // 100 x 50 px at 100 px per unit, scaled by 2
        Assert.Equal(Color.FromBytes(255, 0, 0), calls[2].Color);
        Assert.Equal(new Vector2(10, 5), calls[1].View!.Value.Center);
        Assert.Equal(3, calls[3].Points!.Count);
        // The camera's own position falls in the middle of the 200 x 100 window.
        Assert.Equal(new Vector2(100, 50), camera.WorldToScreen(new Vector2(10, 5)));
        // Pixel x 50 lies 50 left of centre, or 5 units, so 10 - 5 = 5; y 0 lies 5 units above
        // centre, so 5 - 5 = 0. The z value passes through.
        Assert.Equal(new Vector3(5, 0, 7), camera.ScreenToWorldPoint(new Vector3(50, 0, 7)));
        Assert.Same(camera, Camera.Main);
        // At 100 pixels per unit the unscaled sprite is 1 x 0.5 units, centred on its object at
        // the origin.
        Assert.Equal(new Rect(-0.5f, -0.25f, 1, 0.5f), top.GetComponent<SpriteRenderer>()!.WorldBounds);
        Assert.Equal(new Vector2(4, 3), line.GetWorldPoints()[2]);
    }

    [Fact]
    public void CaptureCameraDrawsOnlyWhenAskedAndReadsBackItsBackground()
    {
        using var run = new HeadlessRunner(width: 64, height: 32);
        var capture = new GameObject("Capture").AddComponent<Camera>(c =>
        {
            c.BackgroundColor = Color.FromBytes(10, 20, 30);
            c.TargetTexture = run.Backend.CreateRenderTarget(16, 8);
        });

        run.Step();
        Assert.Empty(run.Backend.LastFrame); // a target camera does not draw to the window
        // With only a target camera in the scene there is no main camera.
        Assert.Null(Camera.Main);

        // The requested size differs from the 16 x 8 target on purpose: the image must come back
        // as 64 x 32.
        var image = capture.RenderToImage(64, 32);
        var png = run.Backend.EncodePng(image, withAlpha: false);

        Assert.Equal((64, 32), (image.Width, image.Height));
        // The last pixel of the image is read, so a background filling only the 16 x 8 area would
        // fail.
        Assert.Equal(Color.FromBytes(10, 20, 30), image.GetPixel(63, 31));
        Assert.Equal(Color.FromBytes(10, 20, 30), run.Backend.DecodePng(png).GetPixel(0, 0));
        // The camera must still have a target texture after the capture, or later frames would
        // draw it to the window.
        Assert.NotNull(capture.TargetTexture);
    }
}
