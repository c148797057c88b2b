using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.UI;

namespace TessaroApp.Screens.Help;

/// <summary>
/// The help overlay a tour shows its steps on: a marker drawn around the step's target, a message panel that pages
/// through the step's messages on taps, and Yes and No buttons for a step that asks. While it shows, its full-screen
/// cover takes every press, so nothing under it (the board, another tour's overlay, a button) can be reached.
/// <see cref="HelpOverlay.Create"/> builds its widgets, hidden (the object inactive) until a step shows.
/// </summary>
public sealed class MarkerHelpController : ShowHideControllerBase<bool>
{
    /// <summary>The image's distance from the text, in panel units, when a message has one.</summary>
    public const float ImageSpacing = 50f;

    /// <summary>How far past its target (share of the screen height, both ends) the panel keeps away from it.</summary>
    public const float OverlapMargin = 0.2f;

    private const float MarkerBounceDuration = 0.5f;
    private const float MarkerBounceStartScale = 10f;
    private const float PanelMoveDuration = 0.5f;

    private readonly CancellationTokenSource _destroyed = new();
    private RectTransform? _targetRect;
    private UiRect _testedTargetRect;
    private UiRect? _testedKeepClear;
    private UiRect? _testedRoom;
    private float _yesOffsetX;
    private float _noOffsetX;
    private float _buttonWidth;
    private float _panelDestination;
    private VerticalLayoutGroup? _layoutGroup;
    private AlphaManager? _panelAlpha;
    private List<HelpMessage>? _messages;
    private int _index;
    private bool _isLocked;
    private Tween? _markerScaleTween;
    private Tween? _panelMoveTween;
    private bool _isPanelPlaced;
    private bool _isOverlapTested = true;
    private bool _isButtonsPlaced;
    private bool _isLookedUp;
    private bool? _answerWhilePaused;

    /// <summary>The marker's frame. Set in the scene.</summary>
    public RectTransform? Marker { get; set; }

    /// <summary>The marker's colour (drawn by the scene's widgets).</summary>
    public Color MarkerColor { get; set; } = Theme.Marker;

    /// <summary>The marker's margin around its target, in the target's units.</summary>
    public int MarkerMargin { get; set; } = 10;

    /// <summary>The message image. Set in the scene.</summary>
    public Image? Image { get; set; }

    /// <summary>The message panel; the vertical layout group on it or under it places the image and the text. Set in the scene.</summary>
    public RectTransform? TextPanel { get; set; }

    /// <summary>The message text. Set in the scene.</summary>
    public Text? HelpText { get; set; }

    /// <summary>The Yes button. Set in the scene.</summary>
    public FadeUiController? YesButton { get; set; }

    /// <summary>The No button. Set in the scene.</summary>
    public FadeUiController? NoButton { get; set; }

    /// <summary>The length of the overlay's fades, in seconds.</summary>
    public float FadeInOutDuration { get; set; } = 1f;

    /// <summary>The mode of the step on show.</summary>
    public MarkerHelpMode MarkerHelpMode { get; set; }

    /// <summary>
    /// What the panel keeps clear of besides the target, as the window shows it now (screen pixels, origin at the
    /// bottom left): the pieces of what the step explains without marking it, a demonstration board's tiles. Asked
    /// every frame while a step shows; null, or no pieces, keeps only the target clear. Set by the tour that runs.
    /// </summary>
    public Func<IReadOnlyList<UiRect>>? KeepClear { get; set; }

    /// <summary>The area the panel keeps clear of now, the rectangle holding all its pieces; null without one.</summary>
    public UiRect? AreaToKeepClear => HelpOverlay.Union(KeepClear?.Invoke());

    /// <summary>
    /// The part of the window the panel may use (screen pixels, origin at the bottom left): the window less the bars
    /// a scene draws over the overlay. Null, or an answer of null, is the whole window. Set by the tour that runs.
    /// </summary>
    public Func<UiRect?>? PanelRoom { get; set; }

    /// <summary>Whether the Yes and No buttons answer now: a yes/no step's last message is on show.</summary>
    public bool IsYesNoButtonShowTime => MarkerHelpMode == MarkerHelpMode.YesNo && _messages is { } m && _index == m.Count - 1;

    /// <summary>The target marked by the step on show; null without one.</summary>
    public RectTransform? Target => _targetRect;

    /// <summary>How many messages the step on show has; 0 when none shows.</summary>
    public int MessageCount => _messages?.Count ?? 0;

    /// <summary>The index of the message on show.</summary>
    public int MessageIndex => _index;

    /// <summary>
    /// Shows one step and answers: true after the last message of a Normal step, the button's value for a YesNo step,
    /// false when hidden from outside. An empty message list answers true at once and shows nothing.
    /// </summary>
    /// <exception cref="InvalidProgramException">The overlay is already showing.</exception>
    public async Task<bool> ShowMarkerHelpAsync(MarkerHelpMode mode, RectTransform? target, IReadOnlyList<HelpMessage> messages)
    {
        ArgumentNullException.ThrowIfNull(messages);
        LookUp();
        if (messages.Count == 0)
        {
            return true;
        }

        if (IsShowing)
        {
            throw new InvalidProgramException(AlreadyShowingMessage);
        }

        MarkerHelpMode = mode;
        _answerWhilePaused = null;
        YesButton?.Hide();
        NoButton?.Hide();
        _isPanelPlaced = false;
        _isButtonsPlaced = false;
        await Frames.NextFrame(_destroyed.Token);

        _markerScaleTween?.Kill();
        _markerScaleTween = null;
        var marker = Marker!;
        if (target is null)
        {
            marker.GameObject.SetActive(false);
            _targetRect = null;
            _isOverlapTested = KeepClear is null && PanelRoom is null;
        }
        else
        {
            marker.GameObject.SetActive(true);
            _targetRect = target;
            PlaceMarker(target);
            marker.LocalScale = new Vector2(MarkerBounceStartScale);
            _markerScaleTween = Tweening.To(() => marker.LocalScale, v => marker.LocalScale = v, Vector2.One, MarkerBounceDuration)
                .SetEase(Ease.OutBounce)
                .SetLink(GameObject)
                .Play();
            _isOverlapTested = false;
            Sounds.Play(SoundClip.UiSwitch);
        }

        _messages = [.. messages];
        _index = 0;
        SetMesasge(0);
        _panelAlpha?.SetAlpha(1f);
        return await ShowBaseAsync(FadeInOutDuration, Ease.OutCubic);
    }

    /// <summary>A tap on the message panel: the next message, or after the last one, close and answer true.</summary>
    public void OnClicked() => Flow.Run(OnClickedAsync());

    /// <summary>The Yes (true) or No (false) button: close and answer the value.</summary>
    public void OnYesNoButtonClicked(bool result) => Flow.Run(OnYesNoButtonClickedAsync(result));

    /// <inheritdoc/>
    protected override void Initialize()
    {
        LookUp();
        IsInitialized = true;
    }

    /// <inheritdoc/>
    protected override void Awake() => LookUp();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsShowing || TextPanel is not { } panel)
        {
            return;
        }

        if (_answerWhilePaused is { } answer)
        {
            _answerWhilePaused = null;
            SetResponse(answer);
            return;
        }

        // The marker follows its target, so it stays on it when the window is resized or the target moves.
        if (_targetRect is { IsAlive: true } target)
        {
            PlaceMarker(target);
        }

        var screenHeight = panel.Canvas?.ScreenSize.Y ?? GameLoop.Current.Screen.Height;
        var isFirstPlacing = !_isPanelPlaced;
        if (!_isPanelPlaced)
        {
            HelpOverlay.FitPanel(panel, Image is { GameObject.ActiveSelf: true });
            panel.AnchoredPosition = new Vector2(0f, screenHeight / panel.WorldScale.Y * 0.5f);
            _isPanelPlaced = true;
        }

        // A target that moves on (a menu sliding in, a list laid out late) is tested again where it ends up, and so
        // is a board that changes (a tile removed, the window resized).
        var keepClear = KeepClear?.Invoke();
        var area = HelpOverlay.Union(keepClear);
        var room = PanelRoom?.Invoke();
        if (_isOverlapTested && ((_targetRect is { IsAlive: true } moved && moved.WorldRect != _testedTargetRect) || area != _testedKeepClear || room != _testedRoom))
        {
            _isOverlapTested = false;
        }

        if (!_isOverlapTested)
        {
            var to = panel.AnchoredY;
            _testedKeepClear = area;
            _testedRoom = room;
            if (_targetRect is { } t)
            {
                _testedTargetRect = t.WorldRect;
                if (IsIntersect(panel, t, screenHeight))
                {
                    to = GetTextPanelVerticalCenter(t, screenHeight, panel.WorldScale.Y);
                }
            }

            // The window's real size has the last word: the panel stays inside it and beside what it marks.
            var screen = panel.Canvas?.ScreenSize ?? new Vector2(GameLoop.Current.Screen.Width, screenHeight);
            var panelRoom = room;
            if (MarkerHelpMode == MarkerHelpMode.YesNo && YesButton?.GetComponent<RectTransform>() is { } yes)
            {
                // The answer buttons hang under the panel: a panel moved low leaves them the room.
                var whole = room ?? new UiRect(0f, 0f, screen.X, screen.Y);
                var buttons = yes.WorldRect.Height;
                panelRoom = whole with { Y = whole.Y + buttons, Height = whole.Height - buttons };
            }

            var placed = HelpOverlay.PlacePanel(panel, _targetRect?.WorldRect, keepClear, screen, to, Image is { GameObject.ActiveSelf: true }, panelRoom);
            // A target that pulses or slides keeps asking; a move already heading there is left to run its course.
            // Without a target nothing draws the eye to a move: the panel fades in where it belongs.
            var heading = _panelMoveTween is { IsActive: true, IsComplete: false } ? _panelDestination : panel.AnchoredY;
            if (isFirstPlacing && _targetRect is null)
            {
                _panelMoveTween?.Kill();
                _panelMoveTween = null;
                panel.AnchoredY = placed;
            }
            else if (MathF.Abs(placed - heading) > 0.5f)
            {
                _panelDestination = placed;
                _panelMoveTween?.Kill();
                _panelMoveTween = Tweening.To(() => panel.AnchoredY, v => panel.AnchoredY = v, placed, PanelMoveDuration)
                    .SetLink(GameObject)
                    .Play();
            }

            _isOverlapTested = true;
        }

        if (IsYesNoButtonShowTime && !_isButtonsPlaced)
        {
            _isButtonsPlaced = true;
            Flow.Run(PlaceButtonsAsync());
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        base.OnDestroy();
    }

    /// <summary>
    /// Whether the panel's vertical extent meets the target's grown by <see cref="OverlapMargin"/> of the screen
    /// height at both ends (screen pixels, origin at the bottom).
    /// </summary>
    internal static bool IsIntersect(RectTransform panel, RectTransform target, float screenHeight)
    {
        var p = panel.WorldRect;
        var t = target.WorldRect;
        var margin = OverlapMargin * screenHeight;
        return p.YMax >= t.YMin - margin && t.YMax + margin >= p.YMin;
    }

    /// <summary>
    /// The panel's anchored y away from its target: halfway between the target's top and the screen's top when the
    /// target lies nearer the bottom edge, else halfway between the screen's bottom and the target's bottom. The
    /// pixels are turned into the panel's own units, so a target on a canvas of another scale is kept clear too.
    /// </summary>
    internal static float GetTextPanelVerticalCenter(RectTransform target, float screenHeight, float panelScaleY)
    {
        var t = target.WorldRect;
        var s = panelScaleY;
        return t.YMin < screenHeight - t.YMax ? (t.YMax + screenHeight) / s * 0.5f : t.YMin / s * 0.5f;
    }

    private async Task OnClickedAsync()
    {
        if (_isLocked || IsYesNoButtonShowTime || _messages is null || !IsShowing)
        {
            return;
        }

        _isLocked = true;
        try
        {
            Sounds.Play(SoundClip.UiClick);
            _index++;
            var animate = PlatformSettings.Instance.IsUseUiAnimation;
            if (_index < _messages.Count)
            {
                if (animate)
                {
                    await FadePanel(1f, 0f, FadeInOutDuration / 2f);
                }

                SetMesasge(_index);
                if (animate)
                {
                    await FadePanel(0f, 1f, FadeInOutDuration / 2f);
                }
            }
            else
            {
                if (animate)
                {
                    await FadePanel(1f, 0f, FadeInOutDuration);
                }

                Respond(true);
            }
        }
        finally
        {
            _isLocked = false;
        }
    }

    private async Task OnYesNoButtonClickedAsync(bool result)
    {
        if (_isLocked || !IsShowing)
        {
            return;
        }

        _isLocked = true;
        try
        {
            if (PlatformSettings.Instance.IsUseUiAnimation)
            {
                var yes = YesButton!.FadeOut();
                var no = NoButton!.FadeOut();
                var panel = FadePanel(1f, 0f, FadeInOutDuration);
                await Task.WhenAll(yes.Completion, no.Completion, panel);
            }
            else
            {
                YesButton?.Hide();
                NoButton?.Hide();
            }

            Respond(result);
        }
        finally
        {
            _isLocked = false;
        }
    }

    private async Task PlaceButtonsAsync()
    {
        if (_panelMoveTween is { IsActive: true, IsComplete: false } move)
        {
            await move.Completion;
        }

        await Frames.NextFrame(_destroyed.Token);
        if (!IsShowing || TextPanel is not { } panel || !IsYesNoButtonShowTime)
        {
            // A tour's pause hid the overlay meanwhile: the buttons are placed again once it shows.
            _isButtonsPlaced = false;
            return;
        }

        // Under the panel wherever it went, beside a board as well as in the middle.
        var y = panel.WorldRect.YMin / panel.WorldScale.Y;
        PlaceUnderPanel(YesButton!, _yesOffsetX, panel);
        PlaceUnderPanel(NoButton!, _noOffsetX, panel);
        var yes = YesButton!.Show(y, FadeInOutDuration);
        var no = NoButton!.Show(y, FadeInOutDuration);
        await Task.WhenAll(yes.Completion, no.Completion);
    }

    // The answer at the end of a closing fade. A tour's pause may have hidden the overlay during the fade; the step
    // still waits, so its answer is kept and given once the overlay shows again. Hidden from outside (Hide), the
    // step was answered already and nothing waits.
    private void Respond(bool answer)
    {
        _messages = null;
        if (IsShowing)
        {
            SetResponse(answer);
        }
        else if (HasPendingResponse)
        {
            _answerWhilePaused = answer;
        }
    }

    // The text of message i, with its image or without; a marked target is tested against the panel again.
    private void SetMesasge(int index)
    {
        var message = _messages![index];
        HelpText!.Content = message.Text;
        var image = Image!;
        if (message.Sprite is { } sprite)
        {
            image.Sprite = sprite;
            image.GameObject.SetActive(true);
            _layoutGroup!.Spacing = ImageSpacing;
        }
        else
        {
            image.GameObject.SetActive(false);
            image.Sprite = null;
            _layoutGroup!.Spacing = 0f;
        }

        HelpOverlay.FitPanel(TextPanel!, message.Sprite is not null);
        if (_targetRect is not null || KeepClear is not null || PanelRoom is not null)
        {
            _isOverlapTested = false;
        }

        _isButtonsPlaced = false;
    }

    // The marker's frame around the target's screen rectangle, grown by the margin in the target's units.
    private void PlaceMarker(RectTransform target)
    {
        var marker = Marker!;
        var rect = target.WorldRect;
        var targetScale = target.WorldScale;
        var size = new Vector2(rect.Width + (2f * MarkerMargin * targetScale.X), rect.Height + (2f * MarkerMargin * targetScale.Y));
        var centre = new Vector2(rect.XMin + (rect.Width / 2f), rect.YMin + (rect.Height / 2f));

        // A target at the window's edge, or larger than the window, keeps all four sides of its frame in view.
        if (marker.Canvas is { } canvas)
        {
            var edge = HelpOverlay.MarkerLineWidth * canvas.Scale / 2f;
            var screen = canvas.ScreenSize;
            var min = Vector2.Max(centre - (size / 2f), new Vector2(edge));
            var max = Vector2.Min(centre + (size / 2f), screen - new Vector2(edge));
            if (max.X > min.X && max.Y > min.Y)
            {
                size = max - min;
                centre = (min + max) / 2f;
            }
        }

        var parentScale = marker.ParentRect?.WorldScale ?? Vector2.One;
        marker.SizeDelta = size / parentScale;
        marker.WorldPosition = centre;
    }

    // A button of the pair under the panel's centre, the pair narrowed to the panel's width when the panel was
    // narrowed beside what it keeps clear of.
    private void PlaceUnderPanel(FadeUiController button, float offsetX, RectTransform panel)
    {
        if (button.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var unit = MathF.Max(1e-6f, rect.WorldScale.X);
        var pair = MathF.Abs(_noOffsetX - _yesOffsetX) + _buttonWidth;
        var share = pair <= 0f ? 1f : MathF.Min(1f, panel.WorldRect.Width / unit / pair);
        rect.SizeDelta = rect.SizeDelta with { X = _buttonWidth * share };
        rect.AnchoredX = (offsetX * share) + (panel.AnchoredX * panel.WorldScale.X / unit);
    }

    private Task FadePanel(float from, float to, float duration)
    {
        var alpha = _panelAlpha!;
        alpha.SetAlpha(from);
        return Tweening.To(alpha.GetAlpha, alpha.SetAlpha, to, duration)
            .SetEase(Ease.OutCubic)
            .SetLink(GameObject)
            .Play()
            .Completion;
    }

    private void LookUp()
    {
        if (_isLookedUp)
        {
            return;
        }

        var panel = TextPanel ?? throw new InvalidProgramException("TextPanel not set.");
        _layoutGroup = panel.GetComponentInChildren<VerticalLayoutGroup>(includeInactive: true) ?? panel.GameObject.AddComponent<VerticalLayoutGroup>();
        _panelAlpha = new AlphaManager(panel.GameObject);
        _yesOffsetX = YesButton?.GetComponent<RectTransform>()?.AnchoredX ?? 0f;
        _noOffsetX = NoButton?.GetComponent<RectTransform>()?.AnchoredX ?? 0f;
        _buttonWidth = YesButton?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        _isLookedUp = true;
    }
}
