using Engine.Backend;
using Engine.Frame;
using Engine.UI;

namespace TessaroApp.Shell.Dialogs;

/// <summary>
/// Draws the progress ring by code: a strip of frames of a ring whose bright arc fades into a tail, each
/// frame turned a little further clockwise, so showing the frames in turn makes the ring spin.
/// </summary>
public static class ProgressRingArt
{
    /// <summary>The number of frames in one full turn.</summary>
    public const int FrameCount = 24;

    /// <summary>The width and height of one frame in pixels.</summary>
    public const int FrameSize = 96;

    private static readonly object s_lock = new();
    private static (IGraphicsResources Owner, UiSprite[] Frames)? s_cache;

    /// <summary>Draws the frame strip: <see cref="FrameCount"/> frames side by side, RGBA, straight alpha.</summary>
    public static PixelImage DrawStrip()
    {
        const int size = FrameSize;
        var width = size * FrameCount;
        var rgba = new byte[width * size * 4];
        var centre = (size - 1) / 2.0;
        const double outer = (FrameSize / 2.0) - 3.0;
        const double inner = outer - 12.0;
        for (var frame = 0; frame < FrameCount; frame++)
        {
            var head = 2.0 * Math.PI * frame / FrameCount;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var dx = x - centre;
                    var dy = y - centre;
                    var r = Math.Sqrt((dx * dx) + (dy * dy));

                    // Soft edges: one pixel of coverage ramp on both rims.
                    var coverage = Math.Clamp(outer - r + 0.5, 0.0, 1.0) * Math.Clamp(r - inner + 0.5, 0.0, 1.0);
                    if (coverage <= 0.0)
                    {
                        continue;
                    }

                    // Angle clockwise from the top (image rows run downward), measured behind the head.
                    var angle = Math.Atan2(dx, -dy);
                    var behind = (head - angle) % (2.0 * Math.PI);
                    if (behind < 0)
                    {
                        behind += 2.0 * Math.PI;
                    }

                    var tail = 1.0 - (behind / (2.0 * Math.PI));
                    var light = 0.18 + (0.82 * tail * tail);
                    var index = ((y * width) + (frame * size) + x) * 4;
                    rgba[index] = (byte)Math.Round(40 + (30 * tail));
                    rgba[index + 1] = (byte)Math.Round(110 + (90 * tail));
                    rgba[index + 2] = (byte)Math.Round(60 + (40 * tail));
                    rgba[index + 3] = (byte)Math.Round(255 * coverage * light);
                }
            }
        }

        return new PixelImage(width, size, rgba);
    }

    /// <summary>The frames as sprites on the running loop's backend, made once per backend.</summary>
    public static IReadOnlyList<UiSprite> GetFrames()
    {
        var resources = GameLoop.Current.Backend;
        lock (s_lock)
        {
            if (s_cache is { } cached && ReferenceEquals(cached.Owner, resources))
            {
                return cached.Frames;
            }

            var texture = resources.CreateTexture(DrawStrip());
            var frames = new UiSprite[FrameCount];
            for (var i = 0; i < FrameCount; i++)
            {
                frames[i] = new UiSprite(texture, new Rect(i * FrameSize, 0, FrameSize, FrameSize), "ProgressRing" + i);
            }

            s_cache = (resources, frames);
            return frames;
        }
    }

    /// <summary>The frame that shows the ring turned by <paramref name="degrees"/> (negative turns clockwise, as the dialog's spin).</summary>
    public static int FrameFor(float degrees)
    {
        var turns = -degrees / 360f;
        var step = (int)MathF.Floor((turns - MathF.Floor(turns)) * FrameCount);
        return Math.Clamp(step, 0, FrameCount - 1);
    }
}
