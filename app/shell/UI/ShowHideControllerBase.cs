using System.Numerics;
using Engine.Objects;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Options;

namespace TessaroApp.Shell.UI;

/// <summary>
/// The base of every dialog and panel: shows the panel (optionally fading it in and sliding it into place)
/// and hands the caller a task that completes with the panel's answer. The panel is shown exactly while its
/// own object is active. Show, answer and hide run under the panel's own re-entrant lock, so an answer can
/// start the next show of the same panel from inside its completion.
/// </summary>
/// <typeparam name="T">The answer's type.</typeparam>
public abstract class ShowHideControllerBase<T> : Component
{
    /// <summary>The message of a show while the panel is showing.</summary>
    public const string AlreadyShowingMessage = "already showing.";

    /// <summary>The message of an answer while the panel is hidden.</summary>
    public const string NotShowingMessage = "not showing yet.";

    private readonly object _lock = new();
    private bool _innerInitialized;
    private TaskCompletionSource<T>? _pendingResponse;
    private AlphaManager? _alphaManager;
    private Vector2 _initialAncherPosition;
    private Tween? _fadeInTween;
    private Tween? _fadeOutTween;
    private Tween? _showUpTween;
    private RectTransform? _panelRect;

    /// <summary>
    /// The visible panel, whose rectangle slides and whose graphics fade; set when the scene is built.
    /// Null means the component's own object.
    /// </summary>
    public GameObject? BasePanel { get; set; }

    /// <summary>Whether the panel is shown: its own object is active by its own flag.</summary>
    public bool IsShowing
    {
        get => GameObject.ActiveSelf;
        private set => GameObject.SetActive(value);
    }

    /// <summary>Whether the subclass's <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; protected set; }

    /// <summary>Whether a show is waiting for its answer.</summary>
    public bool HasPendingResponse => _pendingResponse is not null;

    /// <summary>Called at the end of every show, after the pending answer exists; it must not answer the panel.</summary>
    protected Action? ShowAction { get; set; }

    /// <summary>Called on every answer, before the answer is delivered.</summary>
    protected Action? HideAction { get; set; }

    /// <summary>
    /// The answer given to a flow still waiting when the panel is destroyed (for example by a scene change),
    /// so that it never waits for ever; the default value of <typeparamref name="T"/> unless a panel says otherwise.
    /// </summary>
    protected virtual T DestroyedResponse => default!;

    /// <summary>The layout rectangle of <see cref="BasePanel"/>, looked up again when the cached one was destroyed.</summary>
    protected RectTransform PanelRect
    {
        get
        {
            if (_panelRect is null || _panelRect.IsDestroyed)
            {
                var panel = Panel;
                _panelRect = panel.GetComponent<RectTransform>() ?? panel.AddComponent<RectTransform>();
            }

            return _panelRect;
        }
    }

    /// <summary>The present fade factor of the panel (0 to 1).</summary>
    protected float Alpha => _alphaManager?.Alpha ?? 1f;

    /// <summary>The last slide into place, if any.</summary>
    protected Tween? ShowUpTween => _showUpTween;

    private GameObject Panel => BasePanel ?? GameObject;

    /// <summary>Answers the panel: hides it, puts it back in place and completes the waiting show with <paramref name="responce"/>.</summary>
    /// <exception cref="InvalidProgramException">The panel is not showing.</exception>
    public void SetResponse(T responce)
    {
        lock (_lock)
        {
            if (!IsShowing)
            {
                throw new InvalidProgramException(NotShowingMessage);
            }

            IsShowing = false;
            _showUpTween?.Kill();
            PanelRect.AnchoredPosition = _initialAncherPosition;
            HideAction?.Invoke();

            // Cleared before completing: the resumed flow may show this panel again at once.
            var pending = _pendingResponse;
            _pendingResponse = null;
            pending?.TrySetResult(responce);
        }
    }

    /// <summary>Closes the panel from outside with <paramref name="cancelResponce"/> when it is showing; nothing otherwise.</summary>
    public void Hide(T cancelResponce = default!)
    {
        lock (_lock)
        {
            if (!IsShowing)
            {
                return;
            }

            EnsureInitialized();
            SetResponse(cancelResponce);
        }
    }

    /// <summary>The subclass's one-time set-up (find widgets, hook buttons), run before the first show or hide.</summary>
    protected abstract void Initialize();

    /// <summary>
    /// Shows the panel and returns the task of its answer. Fades it in over <paramref name="fadeInDuration"/>
    /// and slides its rectangle up by <paramref name="showUpSize"/> into place over <paramref name="showUpDuration"/>
    /// when UI animation is on; otherwise it appears at once.
    /// </summary>
    /// <exception cref="InvalidProgramException">The panel is already showing.</exception>
    protected Task<T> ShowBaseAsync(
        float fadeInDuration = 0f,
        Ease fadeInEase = Ease.OutCubic,
        float showUpDuration = 0f,
        float showUpSize = 0f,
        Ease showUpEase = Ease.Linear)
    {
        lock (_lock)
        {
            if (IsShowing)
            {
                throw new InvalidProgramException(AlreadyShowingMessage);
            }

            EnsureInitialized();
            IsShowing = true;

            var animate = PlatformSettings.Instance.IsUseUiAnimation;
            if (fadeInDuration > 0f && animate)
            {
                DoFadeIn(fadeInDuration, fadeInEase);
            }
            else
            {
                SetAlpha(1f);
            }

            if (showUpDuration > 0f && showUpSize != 0f && animate)
            {
                _showUpTween?.Kill();
                var rect = PanelRect;
                var y = rect.AnchoredY;
                rect.AnchoredY = y - showUpSize;
                _showUpTween = Tweening.To(() => rect.AnchoredY, v => rect.AnchoredY = v, y, showUpDuration)
                    .From(y - showUpSize)
                    .SetEase(showUpEase)
                    .SetLink(GameObject)
                    .Play();
            }

            var created = new TaskCompletionSource<T>();
            _pendingResponse = created;
            ShowAction?.Invoke();
            return (_pendingResponse ?? created).Task;
        }
    }

    /// <summary>Fades the whole panel in from transparent over <paramref name="fadeInDuration"/>; the tween may be awaited.</summary>
    protected Tween DoFadeIn(float fadeInDuration, Ease fadeInEase = Ease.OutCubic)
    {
        _fadeInTween?.Kill();
        SetAlpha(0f);
        _fadeInTween = Tweening.To(() => Alpha, SetAlpha, 1f, fadeInDuration)
            .SetEase(fadeInEase)
            .SetLink(GameObject)
            .Play();
        return _fadeInTween;
    }

    /// <summary>Fades the whole panel out from opaque over <paramref name="fadeOutDuration"/>; the tween may be awaited.</summary>
    protected Tween DoFadeOut(float fadeOutDuration, Ease fadeOutEase = Ease.OutCubic)
    {
        _fadeOutTween?.Kill();
        SetAlpha(1f);
        _fadeOutTween = Tweening.To(() => Alpha, SetAlpha, 0f, fadeOutDuration)
            .SetEase(fadeOutEase)
            .SetLink(GameObject)
            .Play();
        return _fadeOutTween;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        TaskCompletionSource<T>? pending;
        lock (_lock)
        {
            pending = _pendingResponse;
            _pendingResponse = null;
        }

        pending?.TrySetResult(DestroyedResponse);
    }

    private void EnsureInitialized()
    {
        if (!IsInitialized)
        {
            Initialize();
            IsInitialized = true;
        }

        if (!_innerInitialized)
        {
            _alphaManager = new AlphaManager(Panel);
            _initialAncherPosition = PanelRect.AnchoredPosition;
            _innerInitialized = true;
        }
    }

    private void SetAlpha(float alpha) => _alphaManager?.SetAlpha(alpha);
}
