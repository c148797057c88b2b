using System.Numerics;
using Engine.Objects;
using TessaroApp.Game.ImageSets;
using TessaroCore.Data;
using VarnokPuzzle.Board;

namespace TessaroApp.Game.Board;

/// <summary>
/// The tile object template: a root carrying <see cref="PaiImageController"/>, child 0 the face sprite and child 1
/// the base sprite (the tile body, which takes the highlight colour), the face drawn over the base. It is made
/// with the sprites of the <see cref="PaiImageSet.Default"/> set, all of one size, which fixes the world tile size.
/// </summary>
public static class PaiTileTemplate
{
    /// <summary>The resource path the template is registered under.</summary>
    public const string ResourcePath = "Game/PaiImage";

    /// <summary>Sorting order of the tile bodies.</summary>
    public const int BaseSortingOrder = 0;

    /// <summary>Sorting order of the tile faces, above the bodies.</summary>
    public const int FaceSortingOrder = 1;

    /// <summary>The registered template, registering it at the first call.</summary>
    public static Template Load()
    {
        if (Resources.Load<Template>(ResourcePath) is { } template)
        {
            return template;
        }

        template = new Template("PaiImage", Build);
        Resources.RegisterTemplate(ResourcePath, template);
        return template;
    }

    /// <summary>The world size of one tile: the bounds of the template's face sprite.</summary>
    public static Vector2 MeasureWorldPaiSize() => TemplateSprites().Face.WorldSize;

    private static (Sprite Face, Sprite Base) TemplateSprites()
    {
        var set = PaiSpriteSet.Load(PaiImageSet.Default);
        return (set.GetFace(Pai.M1), set.PaiBase);
    }

    private static void Build(GameObject root)
    {
        var (face, body) = TemplateSprites();
        var faceObject = new GameObject("Face", root);
        faceObject.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = face;
            r.SortingOrder = FaceSortingOrder;
        });
        var baseObject = new GameObject("Base", root);
        baseObject.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = body;
            r.SortingOrder = BaseSortingOrder;
        });
        root.AddComponent<PaiImageController>();
    }
}
