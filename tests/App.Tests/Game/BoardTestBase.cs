using System.Numerics;
using Engine.Frame;
using Engine.Objects;
using TessaroApp.Game.Board;
using TessaroApp.Game.Input;
using TessaroApp.Shell.Adapters;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using VarnokPuzzle.Touch;

namespace TessaroApp.Tests.Game;

/// <summary>A headless loop with the storage, the options and the current game installed, and a scene holding only the board.</summary>
public abstract class BoardTestBase : ShellTestBase
{
    protected const string SceneName = "BoardTest";

    protected BoardTestBase()
    {
        StartLoop();
        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
        Settings.Initialize(new PlatformUserDataAdapter());
        GameInfo.Initialize(new PlatformUserDataAdapter());
        Settings.AssistMethod = [.. TouchAssistant.Nothing];
    }

    protected BoardObjects Board { get; private set; } = null!;

    protected RecordingReceiver Receiver { get; } = new();

    /// <summary>Loads a scene with the board (and whatever <paramref name="extra"/> adds before it) and steps one frame.</summary>
    protected BoardObjects LoadBoard(Action? extra = null)
    {
        Run.Loop.Scenes.Register(SceneName, _ =>
        {
            extra?.Invoke();
            Board = BoardBuilder.Build();
            Board.GameInputManager.SetIGameInputReceiver(Receiver);
        });
        Run.LoadScene(SceneName);
        return Board;
    }

    /// <summary>Makes <paramref name="stage"/> the current, running game and shows it.</summary>
    protected void StartGame(MinedStage stage)
    {
        GameInfo.CreateRandomGame(stage);
        Board.PaiManager.SetStage(stage);
        GameInfo.Start();
    }

    /// <summary>The window point over a cell's centre, through the board camera.</summary>
    protected Vector2 ScreenPointOf(Position position)
    {
        var world = Board.PaiManager.ConvertPosition(position);
        return Board.Camera.WorldToScreen(new Vector2(world.X, world.Y));
    }

    /// <summary>Presses and releases the pointer over a cell (two frames).</summary>
    protected void Tap(Position position) => TapAt(ScreenPointOf(position));

    protected void TapAt(Vector2 screenPoint)
    {
        Run.Input.Tap(screenPoint);
        Run.Step(2);
    }

    /// <summary>The tile object on a cell.</summary>
    protected PaiImageController TileAt(Position position) =>
        Board.PaiManager.PaiImageControllers.Single(t => ReferenceEquals(t.Position, position));

    /// <summary>What a receiver was told, in order, as short texts ("Selected ( 1 , 2 )").</summary>
    protected sealed class RecordingReceiver : IGameInputReceiver
    {
        public List<string> Reports { get; } = [];

        public void NullClicked(Position? position) => Reports.Add($"NullClicked {position?.ToString() ?? "null"}");

        public void PaiClicked(Position position) => Reports.Add($"PaiClicked {position}");

        public void Selected(Position position) => Reports.Add($"Selected {position}");

        public void Removed(PaiPair pair) => Reports.Add($"Removed {pair}");
    }
}
