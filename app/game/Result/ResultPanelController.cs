using System.Globalization;
using Engine.Tweens;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.UI;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Tools;

namespace TessaroApp.Game.Result;

/// <summary>
/// The panel shown when a game ends or a finished game is reopened: a title for the kind of result, five lines
/// about the game, the picture of the starting board, a menu button and an action button whose text the caller
/// chooses. It answers which button was pressed. The picture's texture is released when the next picture replaces
/// it and when the panel goes away.
/// </summary>
public sealed class ResultPanelController : ShowHideControllerBase<ResultPanelResult>
{
    /// <summary>The title's key, filled with the result type's name.</summary>
    public const string ResultTextKeyFormat = "ResultPanel_ResultText_{0}";

    private UiSprite? _shownPicture;
    private ResultType _resultType;

    /// <summary>The title. Set in the scene.</summary>
    public Text? Title { get; set; }

    /// <summary>The five lines about the game. Set in the scene.</summary>
    public Text? Message { get; set; }

    /// <summary>The picture of the starting board. Set in the scene.</summary>
    public Image? Image { get; set; }

    /// <summary>The action button's text. Set in the scene.</summary>
    public Text? ActionButtonText { get; set; }

    /// <summary>The clock whose local time the date line shows; the system's unless a test sets one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whether the panel is still sliding into place.</summary>
    public bool IsShowUpAnimating => ShowUpTween is { IsActive: true, IsComplete: false };

    /// <summary>The result type last shown.</summary>
    public ResultType ResultType => _resultType;

    /// <inheritdoc/>
    protected override ResultPanelResult DestroyedResponse => ResultPanelResult.OpenMenu;

    /// <summary>The five lines about the present game, the last one the present local date and time.</summary>
    public static string BuildMessage(DateTimeOffset now)
    {
        var stage = GameInfo.Stage;
        var size = stage is null ? string.Empty : StageSizeExtension.GetStageSizeLabel(stage.StageSize);
        var isTimeAttack = Settings.ElapsedTimeDisplayType == ElapsedTimeDisplayType.TimeAttack;
        string[] lines =
        [
            Localized("ResultPanel_StageSizeText", size),
            Localized("ResultPanel_DifficultltyText", DifficultyExtension.GetLabel(GameInfo.Difficulty)),
            Localized("ResultPanel_TimeText", Tools.GetRecordTimeString(GameInfo.PlayingTime, isTimeAttack)),
            Localized("ResultPanel_ItemText",
                GameInfo.UseHintCount.ToString(CultureInfo.InvariantCulture),
                GameInfo.UseStepbackCount.ToString(CultureInfo.InvariantCulture)),
            now.ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture),
        ];
        return string.Join("\n", lines);
    }

    /// <summary>Shows the result and completes with the button the user pressed.</summary>
    public Task<ResultPanelResult> ShowResultAsync(ResultType resultType, string actionButtonText)
    {
        ClearDialog();
        _resultType = resultType;
        SetText(Title, Localized(string.Format(CultureInfo.InvariantCulture, ResultTextKeyFormat, resultType)));
        SetText(Message, BuildMessage(Clock.GetLocalNow()));
        SetText(ActionButtonText, actionButtonText);
        SetPicture();
        return resultType switch
        {
            ResultType.Clear => ShowBaseAsync(1f, Ease.OutCubic, 1.5f, -150f, Ease.OutBack),
            ResultType.Stuck => ShowBaseAsync(1f, Ease.OutCubic, 2f, 100f, Ease.Linear),
            _ => ShowBaseAsync(0f, Ease.OutCubic, 0f, 0f, Ease.Linear),
        };
    }

    /// <summary>The menu button: answers <see cref="ResultPanelResult.OpenMenu"/>.</summary>
    public void OnMenuButtonClick() => SetResponse(ResultPanelResult.OpenMenu);

    /// <summary>The action button: answers <see cref="ResultPanelResult.Actin"/>.</summary>
    public void OnActionButtonClick() => SetResponse(ResultPanelResult.Actin);

    /// <summary>Empties the title, the message and the action button's text.</summary>
    public void ClearDialog()
    {
        SetText(Title, string.Empty);
        SetText(Message, string.Empty);
        SetText(ActionButtonText, string.Empty);
    }

    /// <inheritdoc/>
    protected override void Initialize()
    {
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleasePicture();
    }

    private void SetPicture()
    {
        ReleasePicture();
        var capture = PaiManager.GetCaptureImage();
        _shownPicture = capture is null ? null : new UiSprite(capture.Texture, capture.Source, capture.Name);
        if (Image is { } image)
        {
            image.Sprite = _shownPicture;
            image.Enabled = _shownPicture is not null;
        }
    }

    private void ReleasePicture()
    {
        if (Image is { } image && ReferenceEquals(image.Sprite, _shownPicture))
        {
            image.Sprite = null;
        }

        _shownPicture?.Texture.Dispose();
        _shownPicture = null;
    }

    private static string Localized(string key, params object?[] values) => key.GetLocalized(values) ?? string.Empty;

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
