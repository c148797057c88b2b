using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.Tweens;
using Engine.UI;

namespace TessaroApp.Shell.Scenes;

/// <summary>
/// Owns a full-screen cover that hides the screen while a scene is replaced and uncovers the new one.
/// The first one started in the process survives every later load and does the fades of scene changes;
/// each later one only fades its own cover away once.
/// </summary>
public sealed class FadeController : Component
{
    private Image? _fadeImage;
    private ValueTween<float>? _fadeTween;

    /// <summary>The surviving instance, or null.</summary>
    public static FadeController? Instance { get; private set; }

    /// <summary>The full-screen cover (an object with an image).</summary>
    public GameObject? FadePanel { get; set; }

    /// <summary>The cover's colour when the screen is covered.</summary>
    public Color FadeOutColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Seconds to cover the screen.</summary>
    public float FadeOutDuration { get; set; } = 0.3f;

    /// <summary>Seconds to uncover it.</summary>
    public float FadeInDuration { get; set; } = 0.3f;

    /// <summary>The curve of both fades.</summary>
    public Ease Ease { get; set; } = Ease.OutCubic;

    private Color ClearColor => FadeOutColor.WithAlpha(0f);

    /// <summary>Uncovers the screen; returns at once.</summary>
    public void FadeIn()
    {
        _fadeTween?.Kill();
        var image = _fadeImage;
        if (image is null)
        {
            return;
        }

        image.Color = FadeOutColor;
        image.GameObject.SetActive(true);
        _fadeTween = Tweening.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 0f, FadeInDuration)
            .SetEase(Ease)
            .OnComplete(() =>
            {
                image.GameObject.SetActive(false);
                image.Color = ClearColor;
            })
            .Play();
    }

    /// <summary>
    /// Covers the screen; returns at once. A fade-in still running is stopped where it is and the cover rises
    /// from there, so its end cannot take the cover away in the middle of this fade.
    /// </summary>
    public void FadeOut() => StartFadeOut();

    /// <summary>Covers the screen; completes when the cover is opaque.</summary>
    public async Task FadeOutAsync()
    {
        var tween = StartFadeOut();
        if (tween is not null)
        {
            await tween;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _fadeImage = FadePanel?.GetComponent<Image>();
        if (_fadeImage is not null)
        {
            _fadeImage.Color = FadeOutColor;
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (Instance is null || !Instance.IsAlive)
        {
            Instance = this;
            GameLoop.Current.Scenes.KeepAcrossLoads(Root(GameObject));
        }
        else
        {
            // The panel stays in its scene; only the survivor does the fades of scene changes.
            var image = _fadeImage;
            Destroy();
            FadeInOnce(image);
            return;
        }

        FadeIn();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private ValueTween<float>? StartFadeOut()
    {
        var image = _fadeImage;
        if (image is null)
        {
            return null;
        }

        var isCovering = image.GameObject.ActiveSelf && _fadeTween is { IsActive: true };
        _fadeTween?.Kill();
        image.Color = isCovering ? FadeOutColor.WithAlpha(image.Color.A) : ClearColor;
        image.GameObject.SetActive(true);
        _fadeTween = Tweening.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 1f, FadeOutDuration)
            .SetEase(Ease)
            .Play();
        return _fadeTween;
    }

    private void FadeInOnce(Image? image)
    {
        if (image is null)
        {
            return;
        }

        var clear = ClearColor;
        image.Color = FadeOutColor;
        Tweening.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 0f, FadeInDuration)
            .SetEase(Ease)
            .SetLink(image.GameObject)
            .OnComplete(() =>
            {
                image.GameObject.SetActive(false);
                image.Color = clear;
            })
            .Play();
    }

    private static GameObject Root(GameObject gameObject)
    {
        var root = gameObject;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return root;
    }

    internal static void ResetForTests() => Instance = null;
}
