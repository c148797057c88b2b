using Engine.Objects;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Options;

namespace TessaroApp.Shell.UI;

/// <summary>
/// Fades its own element in at a given height after a pause, and out again. The element hides itself when
/// it wakes, so one that the scene leaves active stays invisible until it is shown.
/// </summary>
public sealed class FadeUiController : Component
{
    private Tween? _fadeTween;
    private RectTransform? _rect;
    private AlphaManager? _alphaManager;
    private bool _isInitialized;

    /// <summary>The fade's duration, and the pause before a fade-in, in seconds; 1 unless the scene says otherwise.</summary>
    public float FadeInOutDuration { get; set; } = 1f;

    /// <summary>The last fade, if any.</summary>
    public Tween? FadeTween => _fadeTween;

    /// <summary>
    /// Puts the element at <paramref name="positionY"/>, transparent, and fades it in after a pause of the fade
    /// duration. A non-zero <paramref name="wait"/> becomes the fade duration from now on.
    /// </summary>
    public Tween Show(float positionY, float wait = 0f)
    {
        SetUp(isActive: true);
        if (wait != 0f)
        {
            FadeInOutDuration = wait;
        }

        _rect!.AnchoredY = positionY;
        _alphaManager!.SetAlpha(0f);
        _fadeTween?.Kill();
        var manager = _alphaManager;
        var tween = Tweening.To(manager.GetAlpha, manager.SetAlpha, 1f, FadeInOutDuration)
            .From(0f)
            .SetEase(Ease.OutCubic)
            .SetDelay(FadeInOutDuration)
            .SetLink(GameObject)
            .OnComplete(() => manager.SetAlpha(1f))
            .Play();
        _fadeTween = tween;
        if (!PlatformSettings.Instance.IsUseUiAnimation)
        {
            tween.Complete();
        }

        GameObject.SetActive(true);
        return tween;
    }

    /// <summary>Fades the element out from its present alpha, then hides it; at once when UI animation is off.</summary>
    public Tween FadeOut()
    {
        SetUp(isActive: true);
        _fadeTween?.Kill();
        var manager = _alphaManager!;
        var tween = Tweening.To(manager.GetAlpha, manager.SetAlpha, 0f, FadeInOutDuration)
            .SetEase(Ease.OutCubic)
            .SetLink(GameObject)
            .OnComplete(Hide)
            .Play();
        _fadeTween = tween;
        if (!PlatformSettings.Instance.IsUseUiAnimation)
        {
            tween.Kill(complete: true);
            Hide();
        }

        return tween;
    }

    /// <summary>Hides the element at once: inactive, alpha 0.</summary>
    public void Hide()
    {
        SetUp(isActive: false);
        GameObject.SetActive(false);
        _alphaManager?.SetAlpha(0f);
    }

    /// <inheritdoc/>
    protected override void Awake() => SetUp(isActive: false);

    private void SetUp(bool isActive)
    {
        if (_isInitialized)
        {
            return;
        }

        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _alphaManager = new AlphaManager(GameObject);
        _isInitialized = true;
        GameObject.SetActive(isActive);
    }
}
