using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Fades and locks a whole UI subtree: its <see cref="Alpha"/> multiplies the alpha of every graphic
/// below it, <see cref="Interactable"/> false disables every selectable below it, and
/// <see cref="BlocksRaycasts"/> false lets presses pass through the subtree to what lies behind.
/// Groups nest by multiplying (alpha) and and-ing (flags) until one with <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>The subtree's opacity factor from 0 to 1 (clamped); 1 at creation.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether selectables below accept input; true at creation.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below can take presses; true at creation.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether groups further up are ignored.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the enabled groups' alphas from <paramref name="o"/> up.</summary>
    public static float EffectiveAlpha(GameObject o)
    {
        var alpha = 1f;
        Walk(o, group =>
        {
            alpha *= group._alpha;
            return true;
        });
        return alpha;
    }

    /// <summary>Whether every enabled group from <paramref name="o"/> up is interactable.</summary>
    public static bool AllowsInteraction(GameObject o)
    {
        var allowed = true;
        Walk(o, group => allowed = group.Interactable);
        return allowed;
    }

    /// <summary>Whether every enabled group from <paramref name="o"/> up blocks raycasts.</summary>
    public static bool AllowsRaycasts(GameObject o)
    {
        var allowed = true;
        Walk(o, group => allowed = group.BlocksRaycasts);
        return allowed;
    }

    // Visits the enabled groups from o upward; stops when visit returns false or after a group that ignores its parents.
    private static void Walk(GameObject o, Func<CanvasGroup, bool> visit)
    {
        for (var current = o; current is not null; current = current.Parent)
        {
            foreach (var component in current.Components)
            {
                if (component is CanvasGroup { Enabled: true } group)
                {
                    if (!visit(group) || group.IgnoreParentGroups)
                    {
                        return;
                    }
                }
            }
        }
    }
}
