using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>
/// Scales the opacity of every UI graphic under one object by a single factor, keeping each graphic's own
/// design alpha as its full value. The graphics are taken once, when the manager is made; graphics added
/// later are not managed, and those on objects named "Checkmark" keep their own visibility.
/// </summary>
public sealed class AlphaManager
{
    /// <summary>The name of objects whose graphics are never faded (toggle check marks).</summary>
    public const string CheckmarkName = "Checkmark";

    private readonly IReadOnlyDictionary<Graphic, float> _initialAlphas;

    /// <summary>Records every graphic on <paramref name="baseObject"/> and its descendants, inactive ones included.</summary>
    public AlphaManager(GameObject baseObject)
    {
        ArgumentNullException.ThrowIfNull(baseObject);
        var alphas = new Dictionary<Graphic, float>(ReferenceEqualityComparer.Instance);
        foreach (var graphic in baseObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (graphic.GameObject.Name != CheckmarkName)
            {
                alphas[graphic] = graphic.Alpha;
            }
        }

        _initialAlphas = alphas;
    }

    /// <summary>The present factor; 1 at creation.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The number of graphics managed.</summary>
    public int Count => _initialAlphas.Count;

    /// <summary>The present factor.</summary>
    public float GetAlpha() => Alpha;

    /// <summary>Sets every managed graphic that still exists to its recorded alpha times <paramref name="alpha"/> (not clamped).</summary>
    public void SetAlpha(float alpha)
    {
        Alpha = alpha;
        foreach (var (graphic, initial) in _initialAlphas)
        {
            if (graphic.IsDestroyed || graphic.GameObject.IsDestroyed)
            {
                continue;
            }

            graphic.Alpha = initial * alpha;
        }
    }
}
