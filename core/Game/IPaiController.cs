using VarnokPuzzle.Board;

namespace TessaroCore.Game;

/// <summary>The view of one tile, pooled by <see cref="PaiDisplayManager"/> and placed on board cells.</summary>
public interface IPaiController
{
    /// <summary>The tile kind the view shows; fixed when the view is made.</summary>
    Pai Pai { get; }

    /// <summary>Shows the tile's face turned by half a turn.</summary>
    bool IsRotate { set; }

    /// <summary>The highlight bits that are on for this view.</summary>
    HighLightType HighLightType { get; }

    /// <summary>Places the view on a board cell, visible, without highlight colour.</summary>
    void Set(Position position);

    /// <summary>Takes the view off the board (no cell, hidden, no highlight colour).</summary>
    void Unset();

    /// <summary>Makes the view visible at its cell.</summary>
    void Show();

    /// <summary>Hides the view as a removed tile; it keeps its cell.</summary>
    void Remove();

    /// <summary>Switches one highlight kind on or off.</summary>
    void SetHighLight(HighLightType highLightType, bool isOn);

    /// <summary>Shows the view without any highlight colour; the highlight bits are left as they are.</summary>
    void ClearAllHighLight();
}
