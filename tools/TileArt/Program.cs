/*
 * Draws the tile pictures for the themes in Themes.All with one font and writes them as PNG files.
 * In a pass over a theme the base comes first, then one face per TileKind; these images stay in
 * memory because the sample and the optional check sheets are composed from them. Drawing code
 * receives its canvas through Render, and Save puts the result on disk. Exit code 2 stands for bad
 * arguments or a missing font file, 1 for an unreadable font.
 */
using SkiaSharp;
using TileArt;

// Generates every tile image set: one face sprite per tile kind, the shared base and a sample picture.
// Usage: dotnet run --project tools/TileArt -- --font <wqy-microhei.ttc> [--out <folder>] [--sheets <folder>]

string? fontPath = null;
string? outDir = null;
string? sheetDir = null;
// An option takes the next argument as its value by moving i on. An option that comes last has no
// value, fails its guard and ends in the default case as unknown.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--font" when i + 1 < args.Length: fontPath = args[++i]; break;
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--sheets" when i + 1 < args.Length: sheetDir = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            Console.Error.WriteLine("usage: TileArt --font <font file (.ttc/.ttf)> [--out <PaiImageSet folder>] [--sheets <folder for check pictures>]");
            return 2;
    }
}

if (fontPath is null || !File.Exists(fontPath))
{
    Console.Error.WriteLine("a font file is needed: --font <path to wqy-microhei.ttc> (see tools/TileArt/README.md)");
    return 2;
}

// The search for the repository root, which can throw, runs only when --out was not given.
outDir ??= Path.Combine(FindRepositoryRoot(), "app", "assets", "Textures", "PaiImageSet");
Directory.CreateDirectory(outDir);

using var typeface = SKTypeface.FromFile(fontPath, 0);
if (typeface is null)
{
    Console.Error.WriteLine($"cannot read the font: {fontPath}");
    return 1;
}

var faceRenderer = new FaceRenderer(new GlyphPainter(typeface));
foreach (var theme in Themes.All)
{
    var setDir = Path.Combine(outDir, theme.Name);
    Directory.CreateDirectory(setDir);

    using var baseImage = Render(Layout.Width, Layout.Height, c => BaseRenderer.Draw(c, theme));
    Save(baseImage, Path.Combine(setDir, "PaiBase.png"));

    // Keyed by kind.Name ("M1" to "W4"), the same keys SampleRenderer and WriteSheet look up.
    var faces = new Dictionary<string, SKImage>();
    foreach (var kind in TileKind.All)
    {
        var face = Render(Layout.Width, Layout.Height, c => faceRenderer.Draw(c, theme, kind));
        Save(face, Path.Combine(setDir, kind.Name + ".png"));
        faces[kind.Name] = face;
    }

    using (var sample = Render(SampleRenderer.Width, SampleRenderer.Height, c => SampleRenderer.Draw(c, theme, baseImage, faces)))
    {
        Save(sample, Path.Combine(outDir, theme.Name + "_sample.png"));
    }

    if (sheetDir is not null)
    {
        Directory.CreateDirectory(sheetDir);
        WriteSheet(Path.Combine(sheetDir, theme.Name + ".png"), baseImage, faces, 1f);
        WriteSheet(Path.Combine(sheetDir, theme.Name + "_screen.png"), baseImage, faces, 0.625f);
    }

    // The sample and the sheets read these images, so they can be released only after both are
    // written.
    foreach (var face in faces.Values) face.Dispose();
    Console.WriteLine($"{theme.Name}: {faces.Count + 1} sprites");
}
return 0;

// The snapshot outlives the surface disposed here; the caller owns the returned image and must
// dispose it.
static SKImage Render(int width, int height, Action<SKCanvas> draw)
{
    var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
    using var surface = SKSurface.Create(info);
    surface.Canvas.Clear(SKColors.Transparent);
    draw(surface.Canvas);
    return surface.Snapshot();
}

static void Save(SKImage image, string path)
{
    using var data = image.Encode(SKEncodedImageFormat.Png, 100);
    // Writing to a temporary name first means a failed write leaves the previous picture in place.
    // The inner block closes the stream before the move.
    var temp = path + ".tmp";
    using (var stream = File.Create(temp))
    {
        data.SaveTo(stream);
    }
    File.Move(temp, path, overwrite: true);
}

// A check picture of a whole set, the way the board shows it (white base, a selected and a hinted tile, one upside-down).
static void WriteSheet(string path, SKImage baseImage, Dictionary<string, SKImage> faces, float scale)
{
    const int columns = 9;
    var tw = Layout.Width * scale;
    var th = Layout.Height * scale;
    var kinds = TileKind.All;
    // Rounds up: 34 kinds in 9 columns give (34 + 8) / 9 = 4 rows.
    var rows = (kinds.Count + columns - 1) / columns;
    using var sheet = Render((int)(columns * tw + 20), (int)(rows * th + 20), c =>
    {
        c.Clear(new SKColor(40, 60, 50));
        for (var i = 0; i < kinds.Count; i++)
        {
            var dest = SKRect.Create(10 + i % columns * tw, 10 + i / columns * th, tw, th);
            // Indexes follow TileKind.All: 3 is M4, 12 is P4, and the upside-down 20 is S3.
            SKColor? tint = i switch { 3 => new SKColor(255, 235, 4), 12 => new SKColor(0, 255, 255), _ => null };
            Compositor.DrawTile(c, baseImage, faces[kinds[i].Name], dest, tint, upsideDown: i == 20);
        }
        // The base goes in the cell after the last kind, column 34 % 9 = 7 of the last row, so
        // that row needs a free cell.
        var baseDest = SKRect.Create(10 + kinds.Count % columns * tw, 10 + (rows - 1) * th, tw, th);
        c.DrawImage(baseImage, baseDest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    });
    Save(sheet, path);
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx"))) return dir.FullName;
    }
    throw new InvalidOperationException("run from inside the repository, or pass --out");
}
