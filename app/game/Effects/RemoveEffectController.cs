using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.Tweens;
using TessaroApp.Shell.Common;
using TessaroCore.Options;

namespace TessaroApp.Game.Effects;

/// <summary>
/// One ring effect on a removed tile: each circle grows with its parent's scale and fades out after a short random
/// delay; the whole effect object destroys itself when the growing ends.
/// </summary>
public sealed class RemoveEffectController : Component
{
    /// <summary>The longest random delay before the rings start, in seconds.</summary>
    public const float MaxStartDelay = 0.32f;

    /// <summary>The share of the duration over which a ring fades out.</summary>
    public const float FadeShare = 0.8f;

    private readonly Color _clearColor = new(1f, 1f, 1f, 0f);
    private RingRenderer[] _circles = [];

    /// <summary>Points per circle.</summary>
    public int Segments { get; set; } = 180;

    /// <summary>The circle renderers, in child order (inactive ones included).</summary>
    public IReadOnlyList<RingRenderer> Circles => _circles;

    /// <summary>The delay chosen by the last <see cref="Show"/>, in seconds.</summary>
    public float StartDelay { get; private set; }

    /// <summary>Animates the effect: rings of <paramref name="startRadius"/> growing to <paramref name="endScale"/> times that over <paramref name="duration"/>.</summary>
    public void Show(float startRadius, float lineWidth, float endScale, float duration, Ease ease)
    {
        _circles = GameObject.GetComponentsInChildren<RingRenderer>(includeInactive: true);
        var color = Tools.ToPlatformColor(Settings.RemovedEffectColor);
        StartDelay = Random.Shared.NextSingle() * MaxStartDelay;
        var effectObject = GameObject;
        foreach (var circle in _circles)
        {
            circle.Width = lineWidth;
            circle.Radius = startRadius;
            circle.Segments = Segments;
            circle.Color = color;
            var circleObject = circle.GameObject;
            circleObject.SetActive(false);
            var scaled = circleObject.Parent?.Transform ?? circle.Transform;
            Tweening.To(() => scaled.LocalScale, s => scaled.LocalScale = s, new Vector3(endScale, endScale, endScale), duration)
                .SetEase(ease)
                .SetDelay(StartDelay)
                .SetLink(effectObject)
                .OnStart(() => circleObject.SetActive(true))
                .OnComplete(effectObject.Destroy)
                .Play();
            Tweening.To(() => circle.Color, c => circle.Color = c, _clearColor, FadeShare * duration)
                .From(color)
                .SetEase(Ease.Linear)
                .SetDelay(StartDelay)
                .SetLink(effectObject)
                .Play();
        }
    }
}
