using System.Globalization;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.UI;
using TessaroCore.Analytics;
using TessaroCore.Awards;
using TessaroCore.Ports;

namespace TessaroApp.Game.Awards;

/// <summary>
/// The award panel of a scene: shows awards as a certificate one after another, each until the user presses OK.
/// The scene's <c>ManagerBase</c> hands the instance out; the scene sets the three texts and wires its OK button
/// to <see cref="OnOkButtonClick"/>. A panel destroyed while open answers <see cref="DialogResult.Cancel"/>.
/// </summary>
public sealed class AwardPanelController : ShowHideControllerBase<DialogResult>
{
    /// <summary>The key of the copyright line, filled with the present year.</summary>
    public const string CopyRightKey = "ResultPanel_CopyRight";

    /// <summary>The award's text.</summary>
    public Text? Message { get; set; }

    /// <summary>The award's date and time.</summary>
    public Text? DateTimeText { get; set; }

    /// <summary>The copyright line with the present year.</summary>
    public Text? CopyRight { get; set; }

    /// <summary>Seconds of the panel's rise into place.</summary>
    public float ShowUpDuration { get; set; } = 1.5f;

    /// <summary>How far the panel rises into place, in UI units.</summary>
    public float ShowUpSize { get; set; } = 150f;

    /// <summary>The curve of the rise.</summary>
    public Ease ShowUpEase { get; set; } = Ease.OutSine;

    /// <summary>The clock whose local date gives the copyright year; the system's unless a test sets one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <inheritdoc/>
    protected override DialogResult DestroyedResponse => DialogResult.Cancel;

    /// <summary>Shows one award; completes when the user has pressed OK.</summary>
    public async Task ShowAwardAsync(Award award)
    {
        ArgumentNullException.ThrowIfNull(award);
        ClearDialog();
        SetText(Message, award.ToString());
        SetText(DateTimeText, award.DateTimeText);
        var year = Clock.GetLocalNow().ToString("yyyy", CultureInfo.InvariantCulture);
        SetText(CopyRight, CopyRightKey.GetLocalized(year) ?? string.Empty);
        AppAnalytics.ShowAward(award.AwardType);
        _ = await ShowBaseAsync(0f, Ease.OutCubic, ShowUpDuration, ShowUpSize, ShowUpEase);
    }

    /// <summary>
    /// Shows the awards in order, each after the previous one's OK; an empty sequence shows nothing. A panel
    /// destroyed on the way (its scene was left) shows no more.
    /// </summary>
    public async Task ShowAwardsAsync(IEnumerable<Award> awards)
    {
        ArgumentNullException.ThrowIfNull(awards);
        foreach (var award in awards)
        {
            if (!IsAlive)
            {
                return;
            }

            await ShowAwardAsync(award);
        }
    }

    /// <summary>The OK button: answers <see cref="DialogResult.Ok"/>, which closes the panel.</summary>
    public void OnOkButtonClick() => SetResponse(DialogResult.Ok);

    /// <summary>Empties the three texts.</summary>
    public void ClearDialog()
    {
        SetText(Message, string.Empty);
        SetText(DateTimeText, string.Empty);
        SetText(CopyRight, string.Empty);
    }

    /// <inheritdoc/>
    protected override void Initialize()
    {
    }

    private static void SetText(Text? widget, string text)
    {
        if (widget is not null)
        {
            widget.Content = text;
        }
    }
}
