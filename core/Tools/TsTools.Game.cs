using TessaroCore.Data;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Tools;

public static partial class TsTools
{
    /// <summary>
    /// How long the search for a clearing route of a stage's first board may run, in milliseconds. That search
    /// trusts the stored solve rate and would never end on a first board that cannot be cleared although its rate
    /// says otherwise (a damaged or edited suspended game); a solvable board yields its route long before.
    /// </summary>
    public const int InitialBoardSearchBound = 20_000;

    /// <summary>
    /// Whether the present board of <paramref name="stage"/> can still be cleared, searched on worker threads:
    /// null when <see cref="StageBase.CancelSearches"/> cut the search short (its answer says nothing then).
    /// On the first board the search is bounded by <see cref="InitialBoardSearchBound"/>; no route found by then
    /// counts as "cannot be cleared".
    /// </summary>
    /// <param name="stage">The stage whose present board is searched.</param>
    /// <param name="initialBoardSearchBound">The bound of the first board's search in milliseconds; positive.</param>
    public static async Task<bool?> IsPresentSolvableOrCanceledAsync(StageBase stage, int initialBoardSearchBound = InitialBoardSearchBound)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(initialBoardSearchBound);
        var cancels = stage.SearchCancelCount;
        var isInitial = stage.IsInitialState;
        var (isSolvable, route) = await stage.IsPresentSolvableAsync(isInitial ? initialBoardSearchBound : 0);
        if (stage.SearchCancelCount != cancels)
        {
            return null;
        }

        if (isInitial && isSolvable && route is { Length: 0 } && !stage.IsCleared)
        {
            return false;
        }

        return isSolvable;
    }

    /// <summary>
    /// Steps the current game's stage back, one removal at a time, until its present board can be cleared,
    /// and gives the undone pairs in the order they were undone (latest first). Stops at the initial board
    /// when nothing is left to undo (the first board is not searched: there is nothing further to go back to).
    /// A search cut short by <see cref="StageBase.CancelSearches"/> (the board's screen went away) ends it with
    /// every pair it undid removed again, and gives no pairs.
    /// </summary>
    public static async Task<PaiPair[]> GetStepbackPairs4SolvableState()
    {
        var stage = GameInfo.Stage ?? throw new InvalidOperationException("no current stage");
        var undone = new List<PaiPair>();
        while (!stage.IsInitialState)
        {
            var isSolvable = await IsPresentSolvableOrCanceledAsync(stage);
            if (isSolvable is null)
            {
                for (var i = undone.Count - 1; i >= 0; i--)
                {
                    stage.Remove(undone[i]);
                }

                return [];
            }

            if (isSolvable.Value)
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
