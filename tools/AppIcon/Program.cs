using Engine.Backend;

// Makes the window icon from the game's own tile art: two tiles of one kind side by side, a matching pair,
// the right one raised as a selected tile is, on a transparent square.
// usage: dotnet run --project tools/AppIcon [-- repositoryRoot]
var root = args.Length > 0 ? args[0] : FindRoot();
var set = Path.Combine(root, "app", "assets", "Textures", "PaiImageSet", "Default");
var tile = Over(Read(Path.Combine(set, "PaiBase.png")), Read(Path.Combine(set, IconArt.Kind + ".png")));
var icon = new byte[IconArt.Size * IconArt.Size * 4];
var small = Shrink(tile, IconArt.TileWidth, IconArt.TileHeight);
Place(icon, small, IconArt.Margin, IconArt.Top + IconArt.Lift);
Place(icon, small, IconArt.Size - IconArt.Margin - IconArt.TileWidth, IconArt.Top);
var output = Path.Combine(root, "app", "assets", "Icon", "Tessaro.png");
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
File.WriteAllBytes(output, PngCodec.Encode(new PixelImage(IconArt.Size, IconArt.Size, icon)));
Console.WriteLine($"wrote {output} ({IconArt.Size}x{IconArt.Size})");
return 0;

static PixelImage Read(string path) => PngCodec.Decode(File.ReadAllBytes(path));

// Straight-alpha "over": the face drawn on the tile body, as the board draws it.
static PixelImage Over(PixelImage below, PixelImage above)
{
    var result = (byte[])below.Rgba.Clone();
    for (var i = 0; i < result.Length; i += 4)
    {
        var a = above.Rgba[i + 3] / 255f;
        var b = result[i + 3] / 255f;
        var outAlpha = a + (b * (1 - a));
        for (var c = 0; c < 3; c++)
        {
            var value = outAlpha <= 0 ? 0 : ((above.Rgba[i + c] * a) + (result[i + c] * b * (1 - a))) / outAlpha;
            result[i + c] = (byte)Math.Clamp(MathF.Round(value), 0, 255);
        }

        result[i + 3] = (byte)Math.Clamp(MathF.Round(outAlpha * 255), 0, 255);
    }

    return new PixelImage(below.Width, below.Height, result);
}

// Area average with alpha weighting, so the transparent corners do not darken the edges.
static PixelImage Shrink(PixelImage source, int width, int height)
{
    var result = new byte[width * height * 4];
    var sx = source.Width / (double)width;
    var sy = source.Height / (double)height;
    for (var y = 0; y < height; y++)
    {
        for (var x = 0; x < width; x++)
        {
            double r = 0, g = 0, b = 0, a = 0, area = 0;
            for (var py = (int)(y * sy); py < Math.Min(source.Height, (int)Math.Ceiling((y + 1) * sy)); py++)
            {
                for (var px = (int)(x * sx); px < Math.Min(source.Width, (int)Math.Ceiling((x + 1) * sx)); px++)
                {
                    var at = ((py * source.Width) + px) * 4;
                    var alpha = source.Rgba[at + 3] / 255.0;
                    r += source.Rgba[at] * alpha;
                    g += source.Rgba[at + 1] * alpha;
                    b += source.Rgba[at + 2] * alpha;
                    a += alpha;
                    area++;
                }
            }

            var o = ((y * width) + x) * 4;
            result[o] = (byte)(a > 0 ? Math.Round(r / a) : 0);
            result[o + 1] = (byte)(a > 0 ? Math.Round(g / a) : 0);
            result[o + 2] = (byte)(a > 0 ? Math.Round(b / a) : 0);
            result[o + 3] = (byte)Math.Round(a / area * 255);
        }
    }

    return new PixelImage(width, height, result);
}

static void Place(byte[] icon, PixelImage tile, int left, int top)
{
    for (var y = 0; y < tile.Height; y++)
    {
        Array.Copy(tile.Rgba, y * tile.Width * 4, icon, (((top + y) * IconArt.Size) + left) * 4, tile.Width * 4);
    }
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("run from inside the repository, or pass its root.");
}

/// <summary>The icon's layout: a 128-pixel square holding two 60x80 tiles.</summary>
internal static class IconArt
{
    public const int Size = 128;
    public const int TileWidth = 60;
    public const int TileHeight = 80;
    public const int Margin = 3;
    public const int Top = 30;

    // The left tile sits this much lower, so the right one reads as picked up.
    public const int Lift = 14;

    // The red centre tile: one clear glyph that still reads at 32 pixels.
    public const string Kind = "Y3";
}
