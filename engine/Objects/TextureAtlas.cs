using System.Numerics;
using Engine.Backend;

namespace Engine.Objects;

/// <summary>
/// Several pictures packed into one texture, each reachable by its region. Sprites cut from one atlas draw one after
/// another without a texture switch, so the backend can send them in one batch.
/// </summary>
/// <remarks>
/// Every region is framed by a gutter that repeats its edge pixels, so filtering at a sprite's edge reads what a
/// texture of its own would read there (its edge clamped), never a neighbour's pixels.
/// </remarks>
public sealed class TextureAtlas : IDisposable
{
    /// <summary>The width of the edge-repeating frame around every region, in pixels.</summary>
    public const int Gutter = 1;

    private readonly Rect[] _regions;

    private TextureAtlas(ITexture texture, Rect[] regions)
    {
        Texture = texture;
        _regions = regions;
    }

    /// <summary>The packed texture.</summary>
    public ITexture Texture { get; }

    /// <summary>Where each picture lies in <see cref="Texture"/>, in the order they were given.</summary>
    public IReadOnlyList<Rect> Regions => _regions;

    /// <summary>Packs the pictures in the given order, row by row, into one texture about as wide as it is high.</summary>
    /// <exception cref="ArgumentException">No pictures were given.</exception>
    public static TextureAtlas Pack(IGraphicsResources graphics, IReadOnlyList<PixelImage> images)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        var (image, regions) = Compose(images);
        return new TextureAtlas(graphics.CreateTexture(image), regions);
    }

    /// <summary>The picture <see cref="Pack"/> uploads, with each picture's region.</summary>
    /// <exception cref="ArgumentException">No pictures were given.</exception>
    public static (PixelImage Image, Rect[] Regions) Compose(IReadOnlyList<PixelImage> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (images.Count == 0)
        {
            throw new ArgumentException("An atlas needs at least one picture.", nameof(images));
        }

        long area = 0;
        var widest = 0;
        foreach (var picture in images)
        {
            ArgumentNullException.ThrowIfNull(picture, nameof(images));
            area += (long)(picture.Width + (2 * Gutter)) * (picture.Height + (2 * Gutter));
            widest = Math.Max(widest, picture.Width + (2 * Gutter));
        }

        var width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));

        // Shelves: left to right until the row is full, then a new row under the tallest of the last.
        var places = new (int X, int Y)[images.Count];
        int x = 0, y = 0, shelf = 0;
        for (var i = 0; i < images.Count; i++)
        {
            var w = images[i].Width + (2 * Gutter);
            var h = images[i].Height + (2 * Gutter);
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            places[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }

        var height = y + shelf;
        var rgba = new byte[checked(width * height * 4)];
        var regions = new Rect[images.Count];
        for (var i = 0; i < images.Count; i++)
        {
            Blit(images[i], rgba, width, places[i].X, places[i].Y);
            regions[i] = new Rect(places[i].X + Gutter, places[i].Y + Gutter, images[i].Width, images[i].Height);
        }

        return (new PixelImage(width, height, rgba), regions);
    }

    /// <summary>A sprite over one region.</summary>
    public Sprite CreateSprite(int index, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit, Vector2? pivot = null, string name = "") =>
        new(Texture, _regions[index], pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    /// <inheritdoc/>
    public void Dispose() => Texture.Dispose();

    // Copies the picture with its gutter: each gutter pixel repeats the nearest edge pixel.
    private static void Blit(PixelImage picture, byte[] target, int targetWidth, int left, int top)
    {
        var w = picture.Width;
        var h = picture.Height;
        for (var row = -Gutter; row < h + Gutter; row++)
        {
            var sourceRow = Math.Clamp(row, 0, h - 1);
            var to = ((top + Gutter + row) * targetWidth + left) * 4;
            var from = sourceRow * w * 4;
            for (var g = 0; g < Gutter; g++)
            {
                Array.Copy(picture.Rgba, from, target, to + (g * 4), 4);
                Array.Copy(picture.Rgba, from + ((w - 1) * 4), target, to + ((Gutter + w + g) * 4), 4);
            }

            Array.Copy(picture.Rgba, from, target, to + (Gutter * 4), w * 4);
        }
    }
}
