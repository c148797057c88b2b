/*
 * Runs the three player aids of a running game: hint, step back and stuck check. Each button
 * handler starts an async flow, keeps its task in a property and passes it to Flow.Run. The flows
 * share the UI lock, which a flow that took it releases in a finally block, and recheck IsAlive
 * after waits before touching the board. Step-back mode spans several clicks through _isInStepback
 * and _remainStepsInStepback; a hint, a stuck check or the test in UpdateUi ends it, and the whole
 * series is charged once.
 */
using Engine.Frame;
using TessaroApp.Shell.Options;
using TessaroCore.Analytics;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Seeds;
using TessaroCore.Tools;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Game.Driver;

public sealed partial class GameManager
{
    /// <summary>The stuck check's wait before its search: this many 100 ms steps at least.</summary>
    public const int StuckWaitBase = 100;

    /// <summary>The random part of the stuck check's wait grows by this many steps per difficulty class.</summary>
    public const int StuckWaitPerDifficulty = 20;

    /// <summary>One step of the stuck check's wait, in seconds of frame time.</summary>
    public const float StuckWaitStep = 0.1f;

    /// <summary>The hint flow last started (for tests).</summary>
    public Task HintFlow { get; private set; } = Task.CompletedTask;

    /// <summary>The step-back flow last started (for tests).</summary>
    public Task StepBackFlow { get; private set; } = Task.CompletedTask;

    /// <summary>The stuck-check flow last started (for tests).</summary>
    public Task CheckStuckFlow { get; private set; } = Task.CompletedTask;

    /// <summary>How many 100 ms steps the last stuck check waited (for tests).</summary>
    public int LastStuckWaitSteps { get; private set; }

    /// <summary>Draws the number n of the stuck check's wait: [0, difficulty × 20) plus 100; the loop runs n + 2 times.</summary>
    public static int DrawStuckWaitCount(int difficulty, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // For difficulty 3 the range is 60, so the result lies between 100 and 159. Difficulty 0
        // always gives 100, and the test below keeps a negative range away from Random.Next, which
        // would throw.
        var range = difficulty * StuckWaitPerDifficulty;
        return (range > 0 ? random.Next(0, range) : 0) + StuckWaitBase;
    }

    /// <inheritdoc/>
    public void ShowHintButtonClicked()
    {
        HintFlow = ShowHintAsync();
        Flow.Run(HintFlow, "hint");
    }

    /// <inheritdoc/>
    public void StepBackButtonClicked()
    {
        StepBackFlow = StepBackAsync();
        Flow.Run(StepBackFlow, "step back");
    }

    /// <inheritdoc/>
    public void CheckStuckButtonClicked()
    {
        CheckStuckFlow = CheckStuckAsync();
        Flow.Run(CheckStuckFlow, "stuck check");
    }

    /// <summary>Ends step-back mode, counting the whole series as one step back.</summary>
    public void CheckStepbackEnd()
    {
        if (!_isInStepback)
        {
            return;
        }

        // Clearing the flag first makes a second call return early, so one series is never charged
        // twice.
        _isInStepback = false;
        GameInfo.UseStepback();
        _gameUiPanelController?.ShowUi();
    }

    /// <summary>The per-frame end test of step-back mode: a pair removed since the last step back ends it.</summary>
    public void UpdateUi()
    {
        // The stored count is refreshed after every step back, so only a later drop counts: with
        // 11 stored, 10 remaining ends the mode, while 11 or more keeps it.
        if (_isInStepback && GameInfo.Stage is { } stage && stage.RemainingSteps < _remainStepsInStepback)
        {
            CheckStepbackEnd();
        }
    }

    /// <summary>The stuck check's wait and search: whether the board can still be cleared, or null when cancelled.</summary>
    public async Task<bool?> IsSolvableYet()
    {
        // Not awaited on purpose: the dialog stays up during the wait, and its task completing
        // early is what signals a cancel.
        var progress = DialogFacade.ShowAsync(DialogFacade.Progress_CheckStuck);
        try
        {
            var n = DrawStuckWaitCount((int)GameInfo.Difficulty, new Random());
            var steps = 0;
            while (true)
            {
                if (progress.IsCompleted || !IsAlive)
                {
                    LastStuckWaitSteps = steps;
                    return null;
                }

                await Frames.Delay(StuckWaitStep);
                steps++;
                // The old value is tested and then lowered, so n = 100 passes for 100 down to 0
                // and breaks at -1: 102 steps, about 10.2 seconds.
                if (n-- < 0)
                {
                    break;
                }
            }

            LastStuckWaitSteps = steps;
            var stage = GameInfo.Stage ?? throw new InvalidOperationException("no current game to check");
            // The await must stay: returning the bare task would run the finally block, and hide
            // the progress dialog, before the search ends.
            return await TsTools.IsPresentSolvableOrCanceledAsync(stage);
        }
        finally
        {
            _managerBase?.DialogController?.Hide(DialogResult.Ok);
        }
    }

    private static bool IsConfirmOn => PlatformSettings.Instance.IsUseGameCommandConfirm;

    private async Task ShowHintAsync()
    {
        // Comes before the lock and the confirmation, so an open step-back series is closed and
        // charged even if the hint is then declined.
        CheckStepbackEnd();
        // A true result means another flow holds the lock, so this returns outside the try and
        // leaves that lock alone.
        if (IsUiLockedAndLock())
        {
            return;
        }

        try
        {
            if (IsConfirmOn && await DialogFacade.ShowAsync(DialogFacade.ConfirmUseHint) != DialogResult.Yes)
            {
                return;
            }

            // The dialog may have outlasted this object, so it is checked again before the board
            // is used or the hint charged.
            if (!IsAlive)
            {
                return;
            }

            PaiManager!.ShowHints();
            GameInfo.UseHint();
            _gameUiPanelController?.ShowUi();
        }
        finally
        {
            await UnlockUi();
        }
    }

    private async Task StepBackAsync()
    {
        // Only the first click of a series takes the lock and asks for confirmation; later clicks
        // go straight to the step.
        if (!_isInStepback)
        {
            if (IsUiLockedAndLock())
            {
                return;
            }

            try
            {
                if (IsConfirmOn && await DialogFacade.ShowAsync(DialogFacade.ConfirmUseStepback) != DialogResult.Yes)
                {
                    return;
                }

                _isInStepback = IsAlive;
            }
            finally
            {
                await UnlockUi();
            }

            if (!_isInStepback)
            {
                return;
            }
        }

        var stage = GameInfo.Stage ?? throw new InvalidOperationException("no current game to step back");
        var pair = stage.StepBack();
        if (pair is not null)
        {
            PaiManager!.StepBack([pair]);
        }

        // Taken after the step, so that UpdateUi compares against the restored board and does not
        // take the step itself for a move.
        _remainStepsInStepback = stage.RemainingSteps;
        // Nothing is left to take back at the starting board, so the series is closed and charged
        // at once.
        if (stage.IsInitialState)
        {
            CheckStepbackEnd();
        }

        _gameUiPanelController?.ShowUi();
    }

    private async Task CheckStuckAsync()
    {
        CheckStepbackEnd();
        if (IsUiLockedAndLock())
        {
            return;
        }

        bool? result = null;
        var stepped = false;
        try
        {
            // Seed generation is asked to stop before the dialogs and the search; the finally
            // block below requests a refill on every way out of this try.
            SeedProvider.RequestStopGenerate();
            if (IsConfirmOn && await DialogFacade.ShowAsync(DialogFacade.ConfirmUseCheckStuck) != DialogResult.Yes)
            {
                return;
            }

            result = await IsSolvableYet();
            // A cancelled check leaves here before UseCheckStuck, so it is not charged.
            if (result is null || !IsAlive)
            {
                return;
            }

            GameInfo.UseCheckStuck();
            var stage = GameInfo.Stage!;
            if (result.Value)
            {
                await DialogFacade.ShowAsync(DialogFacade.CheckStuckResult_True);
            }
            else if (GameInfo.CanUseStepbackCount && !stage.IsInitialState)
            {
                if (await DialogFacade.ShowAsync(DialogFacade.CheckStuckResult_False_ConfirmStepback) == DialogResult.Yes && IsAlive)
                {
                    stepped = true;
                    _ = DialogFacade.ShowAsync(DialogFacade.Progress_StepbackStuck);
                    try
                    {
                        var pairs = await TsTools.GetStepbackPairs4SolvableState();
                        if (IsAlive && pairs.Length > 0)
                        {
                            PaiManager!.StepBack(pairs);
                            // All restored pairs together cost one step back, and nothing is
                            // charged when no pairs come back.
                            GameInfo.UseStepback();
                            AppAnalytics.UseStepbackInCheckStuck(true);
                        }
                    }
                    finally
                    {
                        _managerBase?.DialogController?.Hide(DialogResult.Ok);
                    }
                }

                _gameUiPanelController?.ShowUi();
            }
            else
            {
                await DialogFacade.ShowAsync(DialogFacade.CheckStuckResult_False);
            }
        }
        finally
        {
            // Reached on decline and cancel too, where the null result is reported as false.
            AppAnalytics.UseCheckStuck(result ?? false, stepped);
            await UnlockUi();
            if (SeedProvider.IsInitialized)
            {
                SeedProvider.Refill(Settings.StageSize, Settings.Difficulty);
            }
        }
    }
}
