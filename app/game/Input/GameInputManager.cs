using System.Numerics;
using Engine.Frame;
using Engine.Objects;
using TessaroApp.Game.Board;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;

namespace TessaroApp.Game.Input;

/// <summary>
/// Turns a press of the primary pointer on the board into a board cell, applies it to the current game's stage
/// and to the selection, and reports what happened to one <see cref="IGameInputReceiver"/>. Presses taken by
/// the UI never reach it (the engine's hit-testing keeps them from the world layer). Sits beside the board view.
/// </summary>
public sealed class GameInputManager : Component
{
    private IGameInputReceiver? _gameInputReceiver;
    private PaiManager? _paiManager;
    private TouchAssistant? _touchAssistant;

    /// <summary>The board camera, which turns the pointer's screen point into a world point. Set in the scene.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Taps are handled only while true; the game driver's UI lock switches it.</summary>
    public bool IsInputAccepted { get; set; } = true;

    /// <summary>The touch correction for the stage and area on show; null before the first stage.</summary>
    public TouchAssistant? TouchAssistant => _touchAssistant;

    /// <summary>Registers the receiver of tap results, replacing any earlier one.</summary>
    /// <exception cref="ArgumentNullException">No receiver is given; the earlier one stays.</exception>
    public void SetIGameInputReceiver(IGameInputReceiver receiver) =>
        _gameInputReceiver = receiver ?? throw new ArgumentNullException(nameof(receiver));

    /// <summary>Remakes the touch correction for the current game's stage over a new board area.</summary>
    public void StageAreaChanged(StageArea stageArea)
    {
        if (GameInfo.Stage is not { } stage)
        {
            // The tutorial and the tours show boards that are not the current game; taps there are not for us.
            _touchAssistant = null;
            return;
        }

        var assistant = new TouchAssistant(stage, stageArea);
        assistant.SetAssistSettings(Settings.AssistMethod);
        _touchAssistant = assistant;
    }

    /// <summary>Applies one tap at a cell (null: a tap on nothing).</summary>
    public void CheckTapPaiResult(Position? position)
    {
        var paiManager = PaiManager;
        if (position is null)
        {
            _gameInputReceiver?.NullClicked(null);
            return;
        }

        var stage = GameInfo.Stage ?? throw new InvalidOperationException("no current game to tap on");
        if (stage[position] == Pai.NULL)
        {
            _gameInputReceiver?.NullClicked(position);
            return;
        }

        paiManager.HideHints();
        var selected = paiManager.SelectedPosition;
        if (selected is null)
        {
            paiManager.Select(position);
            _gameInputReceiver?.Selected(position);
            return;
        }

        if (selected.Equals(position))
        {
            if (!Settings.LockTypeMove)
            {
                paiManager.Select(null);
            }

            _gameInputReceiver?.Selected(position);
            return;
        }

        var pair = PaiPair.Get(position, selected);
        if (stage.RemoveIfPossible(pair))
        {
            paiManager.RemovePair(pair);
            paiManager.ShowConnectLineAndRemoveEffect(stage.GetSampleRemoveRoute(pair));
            _gameInputReceiver?.Removed(pair);
            return;
        }

        if (Settings.LockTypeMove)
        {
            paiManager.Select(position);
            _gameInputReceiver?.Selected(position);
        }
        else
        {
            _gameInputReceiver?.PaiClicked(position);
        }
    }

    /// <summary>Applies a tap at a world point: the cell is chosen (and corrected) as a press there would be.</summary>
    public void TapAtWorldPoint(Vector2 world)
    {
        var paiManager = PaiManager;
        if (_touchAssistant is not { } assistant)
        {
            CheckTapPaiResult(null);
            return;
        }

        var selected = paiManager.SelectedPosition;
        if (!Settings.LockTypeMove && selected is not null)
        {
            var normal = assistant.GetNormalPosition(world.X, world.Y);
            if (normal is not null && normal.Equals(selected))
            {
                CheckTapPaiResult(normal);
                return;
            }
        }

        var before = selected;
        var tapped = assistant.GetAssistedPosition(world.X, world.Y, ref selected);
        if (!ReferenceEquals(before, selected))
        {
            paiManager.Select(selected);
        }

        CheckTapPaiResult(tapped);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _paiManager = GetComponent<PaiManager>();
        _paiManager?.OnStageAreaChangeEvent.AddListener(StageAreaChanged);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var input = GameLoop.Current.Input;
        if (!IsInputAccepted || !input.PointerDownThisFrame || GameInfo.IsGameOver || !GameInfo.IsGameRun || Camera is not { } camera)
        {
            return;
        }

        TapAtWorldPoint(camera.ScreenToWorld(input.PointerPosition));
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => _paiManager?.OnStageAreaChangeEvent.RemoveListener(StageAreaChanged);

    private PaiManager PaiManager =>
        _paiManager ?? throw new InvalidOperationException("GameInputManager needs a PaiManager on its object.");
}
