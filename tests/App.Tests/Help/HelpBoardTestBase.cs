using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroApp.Screens.Help;
using TessaroCore.Game;
using VarnokPuzzle.Board;

namespace TessaroApp.Tests.Help;

/// <summary>A help test with a demonstration board: the board view, a UI layer over it and the registered board context.</summary>
public abstract class HelpBoardTestBase : HelpTestBase
{
    protected HelpBoardTestBase(float boardCanvasReferenceWidth = 1280f)
    {
        Board = BoardBuilder.Build();
        var canvasObject = new GameObject("BoardUiCanvas");
        BoardCanvas = canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(boardCanvasReferenceWidth, boardCanvasReferenceWidth * 9f / 16f));
        new GameObject("StageInitialize").AddComponent<StageInitializeResource>(s =>
        {
            s.BoardView = Board.PaiManager;
            s.BoardCamera = Board.Camera;
            s.BoardCanvas = BoardCanvas;
        });
        Step();
    }

    protected BoardObjects Board { get; }

    protected Canvas BoardCanvas { get; }

    /// <summary>Shows a board text through a <see cref="StageCreateResource"/> and fits the camera to it.</summary>
    protected void ShowBoard(string text, params StageCreateResource.Pair[] removed)
    {
        var maker = new GameObject("Maker").AddComponent<StageCreateResource>(s =>
        {
            s.PaiArrayText = text;
            s.PreRemovedPairs = removed;
        });
        maker.DoActionBeforeHelp();
        Board.PaiManager.SetStageSize(WithStageResource.CurrentStage!.StageSize);
        Step();
    }

    /// <summary>Presses and releases over a cell's centre.</summary>
    protected void TapCell(int x, int y)
    {
        var world = Board.PaiManager.ConvertPosition(Position.Get(x, y));
        Runner.Input.Tap(Board.Camera.WorldToScreen(new Vector2(world.X, world.Y)));
        Drain();
    }

    /// <summary>The cells with the hint highlight.</summary>
    protected IReadOnlyList<Position> HintedCells() => Board.PaiManager.PaiImageControllers
        .Where(t => t.Position is not null && t.HighLightType.HasFlag(HighLightType.HINTS))
        .Select(t => t.Position!)
        .ToArray();
}
