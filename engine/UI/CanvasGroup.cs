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
        for (var group = FirstGroup(o); group is not null; group = group.IgnoreParentGroups ? null : NextGroup(group))
        {
            alpha *= group._alpha;
        }

        return alpha;
    }

    /// <summary>Whether every enabled group from <paramref name="o"/> up is interactable.</summary>
    public static bool AllowsInteraction(GameObject o)
    {
        for (var group = FirstGroup(o); group is not null; group = group.IgnoreParentGroups ? null : NextGroup(group))
        {
            if (!group.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether every enabled group from <paramref name="o"/> up blocks raycasts.</summary>
    public static bool AllowsRaycasts(GameObject o)
    {
        for (var group = FirstGroup(o); group is not null; group = group.IgnoreParentGroups ? null : NextGroup(group))
        {
            if (!group.BlocksRaycasts)
            {
                return false;
            }
        }

        return true;
    }

    // The walk over the enabled groups from an object upward, in component order on each object; a group that
    // ignores its parents ends it. Written as first/next so that it allocates nothing.
    private static CanvasGroup? FirstGroup(GameObject? o) => o is null ? null : GroupFrom(o, 0);

    private static CanvasGroup? NextGroup(CanvasGroup group)
    {
        var owner = group.GameObject;
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], group))
            {
                return GroupFrom(owner, i + 1);
            }
        }

        return FirstGroup(owner.Parent);
    }

    private static CanvasGroup? GroupFrom(GameObject o, int index)
    {
        for (GameObject? current = o; current is not null; current = current.Parent, index = 0)
        {
            var components = current.Components;
            for (var i = index; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true } group)
                {
                    return group;
                }
            }
        }

        return null;
    }
}
