namespace TessaroApp.Game.Panels;

/// <summary>The receiver of the in-game panel's three aid buttons (the game driver).</summary>
public interface IUiObserver
{
    /// <summary>The hint button was pressed.</summary>
    void ShowHintButtonClicked();

    /// <summary>The step-back button was pressed.</summary>
    void StepBackButtonClicked();

    /// <summary>The stuck-check button was pressed.</summary>
    void CheckStuckButtonClicked();
}
