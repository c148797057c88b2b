using System.Runtime.CompilerServices;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using TessaroApp.Shell.Common;
using TessaroCore.Data;
using VarnokPuzzle.Board;

namespace TessaroApp.Game.ImageSets;

/// <summary>
/// The sprites of one tile image set: a face per tile kind and the shared "PaiBase", loaded from the resource
/// folder "Textures/PaiImageSet/{set}" under the application's assets. Textures are loaded once per backend
/// and set, packed into one atlas texture, and shared by every board of that backend.
/// </summary>
public sealed class PaiSpriteSet
{
    /// <summary>The resource folder of the image sets, relative to the assets folder.</summary>
    public const string ResourceFolder = "Textures/PaiImageSet";

    /// <summary>The name of the base sprite in every set.</summary>
    public const string PaiBaseName = "PaiBase";

    /// <summary>Texture pixels per world unit of every tile sprite.</summary>
    public const float PixelsPerUnit = Sprite.DefaultPixelsPerUnit;

    private static readonly ConditionalWeakTable<IGraphicsResources, Dictionary<PaiImageSet, PaiSpriteSet>> s_cache = new();

    private readonly Dictionary<Pai, Sprite> _faces;

    private PaiSpriteSet(PaiImageSet imageSet, Sprite paiBase, Dictionary<Pai, Sprite> faces)
    {
        ImageSet = imageSet;
        PaiBase = paiBase;
        _faces = faces;
    }

    /// <summary>Which set this is.</summary>
    public PaiImageSet ImageSet { get; }

    /// <summary>The base sprite shared by every tile.</summary>
    public Sprite PaiBase { get; }

    /// <summary>The face sprites by tile kind.</summary>
    public IReadOnlyDictionary<Pai, Sprite> Faces => _faces;

    /// <summary>The resource path of a set: "Textures/PaiImageSet/{member name}".</summary>
    public static string GetResourcePath(PaiImageSet imageSet) => $"{ResourceFolder}/{imageSet}";

    /// <summary>The face of a kind; a kind the set lacks throws <see cref="KeyNotFoundException"/>.</summary>
    public Sprite GetFace(Pai pai) =>
        _faces.TryGetValue(pai, out var sprite) ? sprite : throw new KeyNotFoundException($"No sprite of {pai} in {ImageSet}.");

    /// <summary>The set's sprites on the running loop's backend, loaded at the first call.</summary>
    public static PaiSpriteSet Load(PaiImageSet imageSet) => Load(GameLoop.Current.Backend, imageSet, AppAssets.Root);

    /// <summary>
    /// The set's sprites from <paramref name="assetsRoot"/> on <paramref name="graphics"/>. Every PNG of the folder
    /// is a sprite named after its file; the base is the first named "PaiBase" (none fails); every name that is
    /// a tile kind's member name is that kind's face, a later one of the same name replacing an earlier one.
    /// </summary>
    /// <exception cref="InvalidOperationException">The folder holds no "PaiBase".</exception>
    public static PaiSpriteSet Load(IGraphicsResources graphics, PaiImageSet imageSet, string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        var sets = s_cache.GetOrCreateValue(graphics);
        lock (sets)
        {
            if (sets.TryGetValue(imageSet, out var cached))
            {
                return cached;
            }

            var loaded = LoadFromFolder(graphics, imageSet, Path.Combine(assetsRoot, GetResourcePath(imageSet)));
            sets[imageSet] = loaded;
            return loaded;
        }
    }

    private static PaiSpriteSet LoadFromFolder(IGraphicsResources graphics, PaiImageSet imageSet, string folder)
    {
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : [];
        // Every picture of the set goes into one atlas, so a board draws all its bases and faces from one texture.
        var names = new List<string>();
        var pictures = new List<PixelImage>();
        var baseIndex = -1;
        var faceIndex = new Dictionary<Pai, int>();
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var isBase = name == PaiBaseName && baseIndex < 0;
            var isFace = Enum.TryParse<Pai>(name, ignoreCase: false, out var pai) && pai != Pai.NULL && Enum.IsDefined(pai)
                && !char.IsAsciiDigit(name[0]);
            if (!isBase && !isFace)
            {
                continue;
            }

            if (isBase)
            {
                baseIndex = pictures.Count;
            }
            else
            {
                faceIndex[pai] = pictures.Count;
            }

            names.Add(name);
            pictures.Add(graphics.DecodePng(File.ReadAllBytes(file)));
        }

        if (baseIndex < 0)
        {
            throw new InvalidOperationException($"{PaiBaseName} is not found in {folder}.");
        }

        var atlas = TextureAtlas.Pack(graphics, pictures);
        Sprite SpriteOf(int index) => atlas.CreateSprite(index, PixelsPerUnit, name: names[index]);
        var faces = new Dictionary<Pai, Sprite>();
        foreach (var (pai, index) in faceIndex)
        {
            faces[pai] = SpriteOf(index);
        }

        return new PaiSpriteSet(imageSet, SpriteOf(baseIndex), faces);
    }
}
