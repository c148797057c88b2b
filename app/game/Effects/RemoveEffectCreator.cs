using System.Numerics;
using Engine.Objects;
using Engine.Tweens;

namespace TessaroApp.Game.Effects;

/// <summary>Makes one ring effect per call from the removal-effect template, as a child of its own object.</summary>
public sealed class RemoveEffectCreator : Component
{
    private Template? _template;

    /// <summary>The rings' radius at the start, in world units.</summary>
    public float StartRadius { get; set; } = 0.5f;

    /// <summary>The rings' line width, in world units.</summary>
    public float LineWidth { get; set; } = 0.05f;

    /// <summary>The end scale before its random stretch of 1 to 1.5.</summary>
    public float EndRadiusMultiplex { get; set; } = 2f;

    /// <summary>How fast a ring grows, in world units per second of its start radius.</summary>
    public float Velocity { get; set; } = 1f;

    /// <summary>The ease of the growing.</summary>
    public Ease Ease { get; set; } = Ease.OutQuint;

    /// <summary>Starts one ring effect centred on a world point; returns it.</summary>
    public RemoveEffectController CreateEffect(Vector3 point)
    {
        _template ??= RemoveEffectTemplate.Load();
        var effect = _template.Instantiate<RemoveEffectController>(GameObject);
        effect.Transform.Position = point;
        effect.Transform.Rotation = 0f;
        var m = EndRadiusMultiplex * (1f + (Random.Shared.NextSingle() * 0.5f));
        effect.Show(StartRadius, LineWidth, m, m * StartRadius / Velocity, Ease);
        return effect;
    }

    /// <summary>Ends every ring effect still running.</summary>
    public void ClearEffects()
    {
        foreach (var effect in GameObject.Children.ToArray())
        {
            if (effect.GetComponent<RemoveEffectController>() is not null)
            {
                effect.SetActive(false);
                effect.Destroy();
            }
        }
    }

    /// <inheritdoc/>
    protected override void Start() => _template ??= RemoveEffectTemplate.Load();
}
