using Engine.Frame;
using TessaroApp.Shell.Scenes;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Timing;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Game.Driver;

public sealed partial class GameManager
{
    private bool _isPlayTimeRestrictionRunning;
    private bool _isBackKeyRunning;
    private bool _resumeWhenBack;

    /// <summary>Whether the play-time limit's notice and return to the title have started.</summary>
    public bool IsPlayTimeRestrictionRunning => _isPlayTimeRestrictionRunning;

    /// <summary>The play-time limit's flow once it started (for tests).</summary>
    public Task PlayTimeRestrictionFlow { get; private set; } = Task.CompletedTask;

    /// <inheritdoc/>
    protected override void Update()
    {
        UpdateUi();
        if (Settings.IsUsePlayTimeRestriction && Settings.IsRestrictWhilePlaying
            && PlayTimer.PlayTimeMinuts >= Settings.PlayTimeRestrictionLimit)
        {
            if (!_isPlayTimeRestrictionRunning)
            {
                _isPlayTimeRestrictionRunning = true;
                PlayTimeRestrictionFlow = RunPlayTimeRestrictionAsync();
                Flow.Run(PlayTimeRestrictionFlow, "play-time limit");
            }

            return;
        }

        if (!_isBackKeyRunning && GameLoop.Current.Input.BackPressedThisFrame && !IsDialogShowing)
        {
            _isBackKeyRunning = true;
            Flow.Run(RunBackKeyAsync(), "back key");
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationPause(bool isPaused)
    {
        if (isPaused)
        {
            SuspendGame();
        }
        else
        {
            ResumeGame();
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            ResumeGame();
        }
        else
        {
            SuspendGame();
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit()
    {
        CheckStepbackEnd();
        GameInfo.PauseAndSave();
    }

    private bool IsDialogShowing => _managerBase?.DialogController is { } dialog && dialog.IsShowing;

    // Only a game whose clock ran when the application went away runs again: not one still in the first-visit
    // tour or its start signal, and not one the play-time limit has saved.
    private void SuspendGame()
    {
        if (GameInfo.IsGameRun)
        {
            _resumeWhenBack = true;
        }

        CheckStepbackEnd();
        GameInfo.PauseAndSave();
    }

    private void ResumeGame()
    {
        if (!_resumeWhenBack || _isPlayTimeRestrictionRunning)
        {
            return;
        }

        _resumeWhenBack = false;
        GameInfo.Start();
    }

    private async Task RunPlayTimeRestrictionAsync()
    {
        _resumeWhenBack = false;
        GameInfo.PauseAndSave();
        // Another flow's dialog may be open (a confirmation, the stuck check's progress): the notice waits for it.
        while (IsDialogShowing)
        {
            await Frames.NextFrame();
        }

        if (!IsAlive)
        {
            return;
        }

        // A flow that was waiting for that dialog may have restarted the clock meanwhile.
        GameInfo.PauseAndSave();
        await DialogFacade.ShowAsync(DialogFacade.ReachPlayTimeRestriction, Settings.PlayTimeRestrictionLimit);
        if (IsAlive)
        {
            await Scene.Title.LoadAsync();
        }
    }

    private async Task RunBackKeyAsync()
    {
        var leaving = false;
        try
        {
            leaving = await ConfirmGiveUp() && IsAlive;
            if (leaving)
            {
                // The flag stays set: a second press while the scene fades out must not go back twice.
                await SceneSwitcher.Instance.GoBackPreviousSceneAsync();
            }
        }
        finally
        {
            _isBackKeyRunning = leaving;
        }
    }
}
