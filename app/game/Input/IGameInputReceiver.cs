using VarnokPuzzle.Board;

namespace TessaroApp.Game.Input;

/// <summary>The receiver of tap results on the board (the game driver in the game scene).</summary>
public interface IGameInputReceiver
{
    /// <summary>The press hit no tile: an empty cell, a margin cell, or nothing at all (null).</summary>
    void NullClicked(Position? position);

    /// <summary>The press hit a tile that neither changed the selection nor removed a pair.</summary>
    void PaiClicked(Position position);

    /// <summary>The press hit a tile and the selection was handled (selected, kept or cleared).</summary>
    void Selected(Position position);

    /// <summary>The press removed a pair: the tapped tile and the one that was selected.</summary>
    void Removed(PaiPair pair);
}
