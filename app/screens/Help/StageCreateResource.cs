using TessaroApp.Game.ImageSets;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Screens.Help;

/// <summary>
/// A board step that shows a fixed board read from a board text (one line per row, one tile glyph per cell; any
/// other character is an empty cell), with some pairs taken off first.
/// </summary>
public sealed class StageCreateResource : WithStageResource
{
    /// <summary>The layout as a board text. "\n" (no row) until the scene sets one.</summary>
    public string PaiArrayText { get; set; } = "\n";

    /// <summary>Pairs removed, in order and without a test, before the board shows.</summary>
    public IList<Pair> PreRemovedPairs { get; set; } = [];

    /// <summary>The layout with every line end made "\n".</summary>
    public static string NormalizeLineEnds(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace("\r\n", "\n", StringComparison.Ordinal)
            .Replace("\n\r", "\n", StringComparison.Ordinal)
            .Replace("\r", string.Empty, StringComparison.Ordinal);
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentException">The text is no board text, or its tiles are no legal set.</exception>
    public override void DoActionBeforeHelp()
    {
        var stage = new FreeSetStage(Pais.String2PaiArray(NormalizeLineEnds(PaiArrayText)));
        CurrentStage = stage;
        foreach (var pair in PreRemovedPairs)
        {
            stage.Remove(pair.PaiPair);
        }

        ShowWithRandomImageSet(stage);
    }

    /// <summary>Shows a stage on the board view in a tile image set chosen at random.</summary>
    internal static void ShowWithRandomImageSet(IStage stage)
    {
        var sets = PaiImageSetTools.AllPaiImageSets;
        PaiManager.ChangePaiImageSetSprite(sets[Random.Shared.Next(sets.Count)]);
        PaiManager.SetStage(stage);
    }

    /// <summary>Two cells in board coordinates that make a pair.</summary>
    public sealed record Pair((int X, int Y) Position0, (int X, int Y) Position1)
    {
        /// <summary>The shared pair of the two cells.</summary>
        public PaiPair PaiPair => PaiPair.Get(Vector2Position(Position0), Vector2Position(Position1));
    }
}
