using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.UI;

namespace TessaroApp.Shell.Dialogs;

/// <summary>
/// The scene's dialog panel: an Ok form, a Yes/No form and a progress-ring form, each filled from a
/// <see cref="DialogResources"/> and answered by its buttons (a tap outside the dialog answers Cancel).
/// A panel that goes away while a dialog is open answers <see cref="DialogResult.Cancel"/>.
/// </summary>
public sealed class DialogController : ShowHideControllerBase<DialogResult>
{
    /// <summary>The time of one full turn of the progress ring, in seconds.</summary>
    public const float RingTurnDuration = 2f;

    private Text? _okButtonText;
    private Text? _yesButtonText;
    private Text? _noButtonText;
    private Tween? _ringTween;
    private float _ringAngle;

    /// <summary>The title text; set when the scene is built.</summary>
    public Text? Title { get; set; }

    /// <summary>The optional picture; set when the scene is built.</summary>
    public Image? Image { get; set; }

    /// <summary>The message text; set when the scene is built.</summary>
    public Text? Message { get; set; }

    /// <summary>The progress ring; set when the scene is built.</summary>
    public Image? ProgressRing { get; set; }

    /// <summary>The Ok button (also the cancel button of a progress dialog); set when the scene is built.</summary>
    public Button? OkButton { get; set; }

    /// <summary>The Yes button; set when the scene is built.</summary>
    public Button? YesButton { get; set; }

    /// <summary>The No button; set when the scene is built.</summary>
    public Button? NoButton { get; set; }

    /// <summary>The ring's present turn in degrees (0 to -360, clockwise).</summary>
    public float RingAngle
    {
        get => _ringAngle;
        private set
        {
            _ringAngle = value;
            if (ProgressRing is { } ring && ring.Sprite is not null)
            {
                ring.Sprite = ProgressRingArt.GetFrames()[ProgressRingArt.FrameFor(value)];
            }
        }
    }

    /// <summary>The ring's spin while a progress dialog shows, or null.</summary>
    public Tween? RingTween => _ringTween;

    /// <inheritdoc/>
    protected override DialogResult DestroyedResponse => DialogResult.Cancel;

    /// <summary>Shows the Ok form.</summary>
    public Task<DialogResult> ShowOkDialogAsync(string? title, UiSprite? sprite, string? message, string? okButtonText)
    {
        Clear();
        SetText(Title, title);
        ShowSprite(sprite);
        SetText(Message, message);
        ShowButton(OkButton, _okButtonText, okButtonText);
        return Show();
    }

    /// <summary>Shows the Yes/No form.</summary>
    public Task<DialogResult> ShowYesNoDialogAsync(string? title, UiSprite? sprite, string? message, string? yesButtonText, string? noButtonText)
    {
        Clear();
        SetText(Title, title);
        ShowSprite(sprite);
        SetText(Message, message);
        ShowButton(YesButton, _yesButtonText, yesButtonText);
        ShowButton(NoButton, _noButtonText, noButtonText);
        return Show();
    }

    /// <summary>Shows the progress-ring form; with a cancel text the Ok button shows it and answers <see cref="DialogResult.Ok"/>.</summary>
    public Task<DialogResult> ShowProgressRingAsync(string? title, string? cancelButtonText)
    {
        Clear();
        SetText(Title, title);
        if (cancelButtonText is not null)
        {
            ShowButton(OkButton, _okButtonText, cancelButtonText);
        }

        SetActive(Message, false);
        SetActive(ProgressRing, true);
        if (ProgressRing is { } ring)
        {
            ring.Sprite = ProgressRingArt.GetFrames()[0];
        }

        _ringTween?.Kill();
        _ringAngle = 0f;
        _ringTween = Tweening.To(() => RingAngle, v => RingAngle = v, -360f, RingTurnDuration)
            .From(0f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(GameObject)
            .Play();
        return Show();
    }

    /// <summary>The Ok button: answers <see cref="DialogResult.Ok"/>.</summary>
    public void OnOkButtonClicked() => Answer(DialogResult.Ok);

    /// <summary>The Yes button: answers <see cref="DialogResult.Yes"/>.</summary>
    public void OnYesButtonClicked() => Answer(DialogResult.Yes);

    /// <summary>The No button: answers <see cref="DialogResult.No"/>.</summary>
    public void OnNoButtonClicked() => Answer(DialogResult.No);

    /// <summary>A tap outside the dialog: answers <see cref="DialogResult.Cancel"/>.</summary>
    public void OnOutPanelClicked() => Answer(DialogResult.Cancel);

    /// <inheritdoc/>
    protected override void Initialize()
    {
        _okButtonText = OkButton?.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        _yesButtonText = YesButton?.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        _noButtonText = NoButton?.GameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    /// <inheritdoc/>
    protected override void Awake() => HideAction = StopRing;

    private static void SetText(Text? widget, string? text)
    {
        if (widget is not null)
        {
            widget.Content = text ?? string.Empty;
        }
    }

    private static void SetActive(Graphic? widget, bool isActive) => widget?.GameObject.SetActive(isActive);

    private static void ShowButton(Button? button, Text? label, string? text)
    {
        if (button is null)
        {
            return;
        }

        button.GameObject.SetActive(true);
        SetText(label, text);
    }

    private void Answer(DialogResult result)
    {
        Sounds.Play(SoundClip.UiClick);
        SetResponse(result);
    }

    private Task<DialogResult> Show()
    {
        Sounds.Play(SoundClip.UiDialog);
        return ShowBaseAsync();
    }

    // Every form starts from an empty panel: no texts, no image, message shown, buttons and ring hidden.
    private void Clear()
    {
        // Refused before anything is touched, so the dialog on screen keeps its texts.
        if (IsShowing)
        {
            throw new InvalidProgramException(AlreadyShowingMessage);
        }

        if (!IsInitialized)
        {
            Initialize();
            IsInitialized = true;
        }

        SetText(Title, null);
        SetText(Message, null);
        SetText(_okButtonText, null);
        SetText(_yesButtonText, null);
        SetText(_noButtonText, null);
        if (Image is not null)
        {
            Image.Sprite = null;
            Image.GameObject.SetActive(false);
        }

        SetActive(Message, true);
        OkButton?.GameObject.SetActive(false);
        YesButton?.GameObject.SetActive(false);
        NoButton?.GameObject.SetActive(false);
        SetActive(ProgressRing, false);
    }

    private void ShowSprite(UiSprite? sprite)
    {
        if (Image is not null && sprite is not null)
        {
            Image.Sprite = sprite;
            Image.GameObject.SetActive(true);
        }
    }

    private void StopRing()
    {
        _ringTween?.Kill();
        _ringTween = null;
    }
}
