using TessaroCore.Data;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Tools;

public static partial class TsTools
{
    /// <summary>
    /// Steps the current game's stage back, one removal at a time, until its present board can be cleared,
    /// and gives the undone pairs in the order they were undone (latest first). Stops at the initial board
    /// when nothing is left to undo, so a stage whose first board cannot be cleared ends too.
    /// </summary>
    public static async Task<PaiPair[]> GetStepbackPairs4SolvableState()
    {
        var stage = GameInfo.Stage ?? throw new InvalidOperationException("no current stage");
        var undone = new List<PaiPair>();
        while (true)
        {
            var (isSolvable, _) = await stage.IsPresentSolvableAsync(0);
            if (isSolvable)
            {
                break;
            }
            var pair = stage.StepBack();
            if (pair is null)
            {
                break;
            }
            undone.Add(pair);
        }
        return undone.ToArray();
    }

    /// <summary>The image set of a daily challenge, the same on every device: a seeded draw below the number of sets.</summary>
    public static PaiImageSet GetChallengePaiImageSet(int challengeId, int seed)
    {
        var generatorSeed = unchecked(challengeId * seed * 977);
        var random = new SeededRandom(generatorSeed);
        return (PaiImageSet)random.Next(Enum.GetValues<PaiImageSet>().Length);
    }
}
