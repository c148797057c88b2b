using Engine.Frame;
using TessaroApp.Shell.Audio;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Touch;

namespace TessaroApp.Screens.Help;

/// <summary>
/// The base of play steps: after the step's messages the user taps tiles on the demonstration board, which select
/// and remove like in a game, until the concrete step reports success or failure (<see cref="SetResult"/>). Taps are
/// the presses that reach the board through the UI's hit-testing, as the game's own tap input reads them. With the
/// hint on, an idle player is shown one pair.
/// </summary>
public abstract class PlayStageUntilConditionResource : WithStageResource
{
    private TaskCompletionSource<bool>? _result;
    private TouchAssistant? _touchAssistant;
    private bool _isPlayOn;
    private int _playNumber;
    private double _idleSince;
    private bool _isIdleClockRunning;

    /// <summary>The string-table key of the text shown after a successful play. Set in the scene.</summary>
    public string SuccessText { get; set; } = string.Empty;

    /// <summary>The string-table key of the text shown after a failed play. Set in the scene.</summary>
    public string FailText { get; set; } = string.Empty;

    /// <summary>The wait between the step's messages and the start of play, in milliseconds.</summary>
    public int MessageDeleyTimeBeforePlay { get; set; } = 600;

    /// <summary>The wait between the end of play and the success or failure text, in milliseconds (the tour waits it).</summary>
    public int MessageDeleyTimeAfterPlay { get; set; } = 600;

    /// <summary>An idle player is shown one removable pair.</summary>
    public bool IsUseHint { get; set; }

    /// <summary>The idle time before a hint, in milliseconds.</summary>
    public int DeleyTimeBeforeHint { get; set; } = 5000;

    /// <summary>Whether taps are read now.</summary>
    public bool IsPlayOn => _isPlayOn;

    /// <summary>Whether a tapped removable pair is removed; the steps that remove turn it on.</summary>
    protected bool CanRemove { get; set; }

    /// <summary>One play: prepares the board, waits, reads taps until the result is set, and answers it.</summary>
    public async Task<bool> PlayAsync()
    {
        var result = new TaskCompletionSource<bool>();
        _result = result;
        var stage = CurrentStage ?? throw new InvalidOperationException("no board to play on");
        var assistant = new TouchAssistant(stage, PaiManager.GetStageArea(stage.StageSize));
        assistant.SetAssistSettings(TouchAssistant.Nothing);
        _touchAssistant = assistant;
        try
        {
            await PreparePlayAsync();
            await Frames.Delay(MessageDeleyTimeBeforePlay / 1000f, cancellation: DestroyToken);
            _playNumber++;
            _isPlayOn = true;
            if (IsUseHint)
            {
                StartIdleClock();
            }

            return await result.Task.WaitAsync(DestroyToken);
        }
        finally
        {
            _isPlayOn = false;
            _isIdleClockRunning = false;
        }
    }

    /// <summary>The text after a play: the success or the failure text, without an image.</summary>
    public HelpMessage GetHelpMessage(bool isSuccess)
    {
        var key = isSuccess ? SuccessText : FailText;
        return new HelpMessage(key.GetLocalized() ?? key, null);
    }

    /// <summary>Completes the play; only the first call of a play counts.</summary>
    public void SetResult(bool isSuccess) => _result?.TrySetResult(isSuccess);

    /// <summary>One tap on a cell (null: outside the board).</summary>
    public void CheckTapPaiResult(Position? cell)
    {
        var stage = CurrentStage!;
        if (cell is null || stage[cell] == Pai.NULL)
        {
            NullClicked(cell);
            return;
        }

        var paiManager = PaiManager;
        paiManager.HideHints();
        RestarWaitFortHint();
        if (paiManager.HasSelectedPosition && paiManager.SelectedPosition is { } selected)
        {
            if (selected.Equals(cell))
            {
                return;
            }

            var pair = PaiPair.Get(cell, selected);
            if (!IsCorrctPair(pair))
            {
                return;
            }

            if (CanRemove && stage.RemoveIfPossible(pair))
            {
                paiManager.RemovePair(pair);
                paiManager.ShowConnectLineAndRemoveEffect(stage.GetSampleRemoveRoute(pair));
                Removed(pair);
                Sounds.Play(SoundClip.PaiRemove);
                if (stage.IsCleared)
                {
                    Cleared();
                }
                else if (stage.IsDeadlocked)
                {
                    Stucked();
                }

                return;
            }
        }

        paiManager.Select(cell);
        Sounds.Play(SoundClip.PaiSelect);
        Selected(cell);
    }

    /// <summary>Restarts the idle time from zero when the hint is on.</summary>
    public void RestarWaitFortHint()
    {
        if (IsUseHint)
        {
            StartIdleClock();
        }
    }

    /// <summary>Prepares the board before play; nothing by default.</summary>
    protected virtual Task PreparePlayAsync() => Task.CompletedTask;

    /// <summary>A tap on no tile; nothing by default.</summary>
    protected virtual void NullClicked(Position? position)
    {
    }

    /// <summary>Not called by any tap; kept for steps that want it.</summary>
    protected virtual void PaiClicked(Position position)
    {
    }

    /// <summary>A tile was selected; nothing by default.</summary>
    protected virtual void Selected(Position position)
    {
    }

    /// <summary>Whether a tapped pair may be tried; true by default.</summary>
    protected virtual bool IsCorrctPair(PaiPair pair) => true;

    /// <summary>A pair was removed; nothing by default.</summary>
    protected virtual void Removed(PaiPair pair)
    {
    }

    /// <summary>The board is empty; nothing by default.</summary>
    protected virtual void Cleared()
    {
    }

    /// <summary>Tiles remain and none can be removed; nothing by default.</summary>
    protected virtual void Stucked()
    {
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!_isPlayOn)
        {
            return;
        }

        var input = GameLoop.Current.Input;
        if (input.PointerDownThisFrame)
        {
            var world = Camera.ScreenToWorld(input.PointerPosition);
            CheckTapPaiResult(_touchAssistant!.GetNormalPosition(world.X, world.Y));
        }

        if (_isPlayOn && IsUseHint && _isIdleClockRunning
            && (GameLoop.Current.Time.UnscaledTime - _idleSince) * 1000.0 > DeleyTimeBeforeHint)
        {
            // Stopped at zero: the next hint waits for a tap on a tile first.
            _isIdleClockRunning = false;
            Flow.Run(ShowIdleHintAsync(_playNumber));
        }
    }

    private async Task ShowIdleHintAsync(int playNumber)
    {
        var stage = CurrentStage!;
        var (isSolvable, route) = await stage.IsPresentSolvableAsync(0);

        // The play may have ended (or another begun) while the search ran: its hint no longer belongs on the board.
        if (!_isPlayOn || playNumber != _playNumber || !IsAlive || !ReferenceEquals(stage, CurrentStage))
        {
            return;
        }

        var pair = isSolvable && route is { Length: > 0 } ? route[0] : stage.RemovablePairs.FirstOrDefault();
        if (pair is not null)
        {
            PaiManager.SetHintHighlight([pair]);
        }
    }

    private void StartIdleClock()
    {
        _idleSince = GameLoop.Current.Time.UnscaledTime;
        _isIdleClockRunning = true;
    }
}
