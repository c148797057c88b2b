using Engine.Backend;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.UI;

namespace TessaroApp.Game.Panels;

/// <summary>
/// The message that pops up when a fresh game starts: it rises into place while fading in, stays, then its text
/// fades out and the panel answers true and hides.
/// </summary>
public sealed class StartSignalController : ShowHideControllerBase<bool>
{
    /// <summary>Seconds of the text's fade-out at the end.</summary>
    public const float TextFadeOutDuration = 0.2f;

    /// <summary>Seconds of the panel's fade-in.</summary>
    public const float FadeInDuration = 1f;

    private Sequence? _sequence;

    /// <summary>The text colour at the start of each showing. Set in the scene.</summary>
    public Color InitialColor { get; set; } = Color.White;

    /// <summary>The message text. Set in the scene.</summary>
    public Text? Text { get; set; }

    /// <summary>How far below its place the panel starts, in UI units.</summary>
    public float PopUpSize { get; set; } = 200f;

    /// <summary>Seconds of the rise.</summary>
    public float PopUpDuration { get; set; } = 1f;

    /// <summary>The curve of the rise.</summary>
    public Ease PopUpEase { get; set; } = Ease.OutCubic;

    /// <summary>Seconds the message stays before it fades.</summary>
    public float StopDuration { get; set; } = 2f;

    /// <inheritdoc/>
    protected override bool DestroyedResponse => false;

    /// <summary>Shows <paramref name="message"/>; completes with true once its text has faded out.</summary>
    public Task<bool> ShowAsync(string message)
    {
        var text = Text;
        if (text is not null)
        {
            text.Content = message;
            text.Color = InitialColor;
        }

        var wait = PlatformSettings.Instance.IsUseUiAnimation ? PopUpDuration + StopDuration : StopDuration;
        _sequence?.Kill();
        var sequence = Tweening.Sequence().AppendInterval(wait);
        if (text is not null)
        {
            sequence.Append(Tweening.To(() => text.Color.A, a => text.Color = text.Color with { A = a }, 0f, TextFadeOutDuration));
        }

        sequence.AppendCallback(() =>
        {
            _sequence = null;
            if (IsShowing)
            {
                SetResponse(true);
            }
        });
        _sequence = sequence;
        var answer = ShowBaseAsync(FadeInDuration, Ease.InQuad, PopUpDuration, PopUpSize, PopUpEase);
        sequence.SetLink(GameObject).Play();
        return answer;
    }

    /// <inheritdoc/>
    protected override void Initialize()
    {
    }
}
