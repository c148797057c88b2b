using Engine.Tweens;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>A balloon tip that fades in with a message and closes on a tap.</summary>
public sealed class BaloonTipController : ShowHideControllerBase<bool>
{
    /// <summary>The fade-in of a tip, in seconds.</summary>
    public const float FadeInDuration = 0.5f;

    /// <summary>The text widget of the message; set when the scene is built.</summary>
    public Text? Text { get; set; }

    /// <summary>Shows <paramref name="message"/>; completes when the tip is tapped closed.</summary>
    public Task ShowBaloonTipAsync(string message)
    {
        if (Text is not null)
        {
            Text.Content = message;
        }

        return ShowBaseAsync(FadeInDuration, Ease.OutCubic, 0f, 0f, Ease.Linear);
    }

    /// <summary>The tap on the tip: closes it.</summary>
    public void OnClicked() => SetResponse(true);

    /// <inheritdoc/>
    protected override void Initialize()
    {
    }
}
