using TessaroApp.Shell.Audio;
using VarnokPuzzle.Board;

namespace TessaroApp.Game.Driver;

public sealed partial class GameManager
{
    /// <summary>
    /// True when the UI lock is already held (nothing changes); otherwise takes it, which stops taps and switches
    /// off the menu button and both panels' buttons, and gives false. Every user command starts with it.
    /// </summary>
    public bool IsUiLockedAndLock()
    {
        if (_isLock)
        {
            return true;
        }

        _isLock = true;
        SetCommandsEnabled(false);
        return false;
    }

    /// <summary>Releases the UI lock; a second release is harmless.</summary>
    public Task UnlockUi()
    {
        _isLock = false;
        SetCommandsEnabled(true);
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public void NullClicked(Position? position) => Sounds.Play(SoundClip.PaiIllegalClick);

    /// <inheritdoc/>
    public void PaiClicked(Position position)
    {
        CheckStepbackEnd();
        Sounds.Play(SoundClip.PaiClick);
    }

    /// <inheritdoc/>
    public void Selected(Position position)
    {
        CheckStepbackEnd();
        Sounds.Play(SoundClip.PaiSelect);
    }

    /// <inheritdoc/>
    public void Removed(PaiPair pair) => Engine.Frame.Flow.Run(RemovedAsync(), "removal");

    /// <summary>The menu button: ends a step-back series, then the game menu.</summary>
    public void OnMenuButtonClicked()
    {
        if (_isLock)
        {
            return;
        }

        OpenGameMenu();
    }

    /// <summary>Opens the game menu; supplied by the game menu's own part of this class.</summary>
    partial void OpenGameMenu();

    private async Task RemovedAsync()
    {
        CheckStepbackEnd();
        Sounds.Play(SoundClip.PaiSelect);
        Sounds.Play(SoundClip.PaiRemove);
        _gameUiPanelController?.ShowUi();
        await CheckClearOrDeadlock();
    }

    private void SetCommandsEnabled(bool enabled)
    {
        if (GameInputManager is { } input)
        {
            input.IsInputAccepted = enabled;
        }

        if (MenuButton is { } menu)
        {
            menu.Interactable = enabled;
        }

        // The aids also need a running clock: a finished or not yet started game keeps them off after an unlock.
        var aids = enabled && TessaroCore.Games.GameInfo.IsGameRun;
        HorizontalGameUiPanelController?.SetButtonInteractable(aids);
        VerticalGameUiPanelController?.SetButtonInteractable(aids);
    }
}
