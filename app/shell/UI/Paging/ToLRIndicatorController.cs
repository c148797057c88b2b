using Engine.Backend;
using Engine.Objects;
using Engine.Tweens;
using Engine.UI;

namespace TessaroApp.Shell.UI.Paging;

/// <summary>The bobbing arrow text that hints that a screen can be swiped sideways.</summary>
public sealed class ToLRIndicatorController : Component
{
    private Tween? _moveAnimation;

    /// <summary>The rise of the bobbing in UI units; 50 by default.</summary>
    public float Height { get; set; } = 50f;

    /// <summary>One rise or fall, in seconds; 2.5 by default.</summary>
    public float Duration { get; set; } = 2.5f;

    /// <summary>The ease of the bobbing; InOutSine by default.</summary>
    public Ease Ease { get; set; } = Ease.InOutSine;

    /// <summary>The text colour; opaque black by default.</summary>
    public Color Color { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>The endless bobbing.</summary>
    public Tween? MoveAnimation => _moveAnimation;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (GetComponent<Text>() is { } text)
        {
            text.Color = Color;
        }

        var rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        var y = rect.AnchoredY;
        _moveAnimation = Tweening.To(() => rect.AnchoredY, v => rect.AnchoredY = v, y + Height, Duration)
            .From(y)
            .SetEase(Ease)
            .SetLoops(-1, LoopType.Yoyo)
            .SetAutoKill(false);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => _moveAnimation?.Restart();

    /// <inheritdoc/>
    protected override void OnDisable() => _moveAnimation?.Pause();

    /// <inheritdoc/>
    protected override void OnDestroy() => _moveAnimation?.Kill();
}
