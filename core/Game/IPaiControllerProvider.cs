using VarnokPuzzle.Board;

namespace TessaroCore.Game;

/// <summary>Makes the tile views of a <see cref="PaiDisplayManager"/> and prepares the board for a stage size.</summary>
public interface IPaiControllerProvider
{
    /// <summary>A new view of the given kind.</summary>
    IPaiController Create(Pai pai);

    /// <summary>Prepares the board for a stage size before any view of that stage is placed.</summary>
    void SetStageSize(StageSize stageSize);
}
