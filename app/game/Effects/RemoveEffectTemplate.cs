using Engine.Objects;

namespace TessaroApp.Game.Effects;

/// <summary>The removal-effect template: a root with <see cref="RemoveEffectController"/>, a scaled child and under it one looped circle.</summary>
public static class RemoveEffectTemplate
{
    /// <summary>The resource path the template is registered under.</summary>
    public const string ResourcePath = "Game/RemoveEffect";

    /// <summary>Sorting order of the rings, above the tiles and the line.</summary>
    public const int SortingOrder = 20;

    /// <summary>The registered template, registering it at the first call.</summary>
    public static Template Load()
    {
        if (Resources.Load<Template>(ResourcePath) is { } template)
        {
            return template;
        }

        template = new Template("RemoveEffect", Build);
        Resources.RegisterTemplate(ResourcePath, template);
        return template;
    }

    private static void Build(GameObject root)
    {
        var scaler = new GameObject("Scaler", root);
        var circle = new GameObject("Circle", scaler);
        circle.AddComponent<RingRenderer>(r => r.SortingOrder = SortingOrder);
        root.AddComponent<RemoveEffectController>();
    }
}
