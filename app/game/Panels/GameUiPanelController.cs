using Engine.Objects;
using Engine.UI;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;

namespace TessaroApp.Game.Panels;

/// <summary>
/// The in-game button panel: the hint, step-back and stuck-check buttons with their remaining counts, the
/// difficulty label, the number of removable pairs and the time text. The game scene holds a horizontal one
/// (portrait sizes) and a vertical one (landscape sizes); the game driver keeps one active and refreshes it.
/// </summary>
public sealed class GameUiPanelController : Component, IUiObserver
{
    /// <summary>The hint button's text, filled with the hints left.</summary>
    public const string ShowHintButtonTextKey = "GameUi_ShowHintButton_Text";

    /// <summary>The step-back button's text, filled with the step backs left.</summary>
    public const string StepBackButtonTextKey = "GameUi_StepBackButton_Text";

    /// <summary>The stuck-check button's text.</summary>
    public const string CheckStuckButtonTextKey = "GameUi_CheckStuckButton_Text";

    /// <summary>The removable-pair count, filled with the count.</summary>
    public const string RemovableCountKey = "Game_RemovableCountStatus";

    private Text? _showHintButtonText;
    private Text? _stepBackButtonText;
    private Text? _checkStuckButtonText;
    private IUiObserver? _uiObserver;

    /// <summary>The hint button; its click is bound to <see cref="ShowHintButtonClicked"/>. Set in the scene.</summary>
    public Button? ShowHintButton { get; set; }

    /// <summary>The step-back button; its click is bound to <see cref="StepBackButtonClicked"/>. Set in the scene.</summary>
    public Button? StepBackButton { get; set; }

    /// <summary>The stuck-check button; its click is bound to <see cref="CheckStuckButtonClicked"/>. Set in the scene.</summary>
    public Button? CheckStuckButton { get; set; }

    /// <summary>The difficulty label. Set in the scene.</summary>
    public Text? DifficultyText { get; set; }

    /// <summary>The removable-pair count. Set in the scene.</summary>
    public Text? RemovalCountText { get; set; }

    /// <summary>The time text's controller. Set in the scene.</summary>
    public ElapsedTimeDisplayController? ElapsedTimeDisplayController { get; set; }

    /// <summary>Registers the receiver of the button presses.</summary>
    /// <exception cref="ArgumentNullException">No receiver is given.</exception>
    public void SetObserver(IUiObserver uiObserver) =>
        _uiObserver = uiObserver ?? throw new ArgumentNullException(nameof(uiObserver));

    /// <inheritdoc/>
    public void ShowHintButtonClicked() => _uiObserver?.ShowHintButtonClicked();

    /// <inheritdoc/>
    public void StepBackButtonClicked() => _uiObserver?.StepBackButtonClicked();

    /// <inheritdoc/>
    public void CheckStuckButtonClicked() => _uiObserver?.CheckStuckButtonClicked();

    /// <summary>The panel of a game that has not started: counts 0, every button off.</summary>
    public void ClearUi()
    {
        SetDifficultyText();
        SetText(RemovalCountText, Settings.IsShowRemovablePairCount ? Localized(RemovableCountKey, 0) : string.Empty);
        SetText(_showHintButtonText, Localized(ShowHintButtonTextKey, 0));
        SetText(_stepBackButtonText, Localized(StepBackButtonTextKey, 0));
        SetText(_checkStuckButtonText, Localized(CheckStuckButtonTextKey));
        SetButtonInteractable(false);
    }

    /// <summary>Refreshes every text and button for the present game.</summary>
    public void ShowUi()
    {
        SetDifficultyText();
        var count = GameInfo.Stage?.RemovablePairs.Count ?? 0;
        SetText(RemovalCountText, Settings.IsShowRemovablePairCount ? Localized(RemovableCountKey, count) : string.Empty);
        SetText(_showHintButtonText, Localized(ShowHintButtonTextKey, GameInfo.RemainHintCount));
        SetText(_stepBackButtonText, Localized(StepBackButtonTextKey, GameInfo.RemainStepbackCount));
        SetText(_checkStuckButtonText, Localized(CheckStuckButtonTextKey));
        ElapsedTimeDisplayController?.Ready();
        SetButtonInteractable(GameInfo.IsGameRun);
    }

    /// <summary>Switches the three buttons; a button whose aid is not available now stays off.</summary>
    public void SetButtonInteractable(bool isInteractable)
    {
        var stage = GameInfo.Stage;
        var moved = stage is not null && !stage.IsInitialState;
        SetInteractable(ShowHintButton, isInteractable && GameInfo.CanUseHintCount);
        SetInteractable(StepBackButton, isInteractable && GameInfo.CanUseStepbackCount && moved);
        SetInteractable(CheckStuckButton, isInteractable && GameInfo.CanUseCheckStuckCount && moved);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _showHintButtonText = ShowHintButton?.GameObject.GetComponentInChildren<Text>(true);
        _stepBackButtonText = StepBackButton?.GameObject.GetComponentInChildren<Text>(true);
        _checkStuckButtonText = CheckStuckButton?.GameObject.GetComponentInChildren<Text>(true);
        ClearUi();
    }

    private void SetDifficultyText()
    {
        var stage = GameInfo.Stage;
        SetText(DifficultyText, Settings.IsShowDifficulty && stage is not null
            ? DifficultyExtension.GetLabel(DifficultyExtension.GetDifficulty(stage.SolveRate))
            : string.Empty);
    }

    private static string Localized(string key, params object?[] values) => key.GetLocalized(values) ?? string.Empty;

    private static void SetText(Text? text, string content)
    {
        if (text is not null && text.Content != content)
        {
            text.Content = content;
        }
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null)
        {
            button.Interactable = value;
        }
    }
}
