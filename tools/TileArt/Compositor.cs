using SkiaSharp;

namespace TileArt;

/// <summary>Puts faces on bases the way the board does (face over base, base tinted), for sample and check pictures.</summary>
internal static class Compositor
{
    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public static void DrawTile(SKCanvas canvas, SKImage baseImage, SKImage face, SKRect dest, SKColor? tint = null, bool upsideDown = false)
    {
        using var basePaint = new SKPaint { IsAntialias = true };
        if (tint is { } t) basePaint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
        canvas.DrawImage(baseImage, dest, Smooth, basePaint);
        canvas.Save();
        if (upsideDown)
        {
            canvas.RotateDegrees(180, dest.MidX, dest.MidY);
        }
        canvas.DrawImage(face, dest, Smooth);
        canvas.Restore();
    }
}
