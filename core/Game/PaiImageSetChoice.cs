using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Tools;

namespace TessaroCore.Game;

/// <summary>
/// The rules that pick a tile image set: the sets offered, the random choice with its exclusions, when a
/// random choice is made, and which set a game shows. The rules take the option values as arguments and
/// hand the options to store back in a <see cref="PaiImageSetSelection"/>; the members over the stored
/// options and the current game apply them.
/// </summary>
public static partial class PaiImageSetChoice
{
    /// <summary>Every set in value order.</summary>
    public static IReadOnlyList<PaiImageSet> AllPaiImageSets { get; } =
        Array.AsReadOnly(Enum.GetValues<PaiImageSet>().OrderBy(set => (int)set).ToArray());

    /// <summary>The sets the user can choose: all of them.</summary>
    public static IReadOnlyList<PaiImageSet> AvailablePaiImageSets => AllPaiImageSets;

    /// <summary>The available sets that are not excluded, in value order.</summary>
    public static IReadOnlyList<PaiImageSet> GetCandidates(IEnumerable<PaiImageSet>? excludedPaiImageSets)
    {
        var excluded = excludedPaiImageSets is null ? new HashSet<PaiImageSet>() : new HashSet<PaiImageSet>(excludedPaiImageSets);
        return AvailablePaiImageSets.Where(set => !excluded.Contains(set)).ToArray();
    }

    /// <summary>
    /// A set drawn uniformly from the candidates: each gets a fresh random 128-bit identifier and the
    /// smallest wins. With every set excluded the answer is <see cref="PaiImageSet.Default"/>, and the
    /// exclusion list to store is a copy without it, so the next draw has a candidate again.
    /// </summary>
    /// <param name="excludedPaiImageSets">The present exclusion list (the option's value).</param>
    /// <param name="newIdentifier">Source of the sort identifiers; fresh GUIDs when omitted.</param>
    public static PaiImageSetSelection ChooseRandom(IReadOnlyCollection<PaiImageSet>? excludedPaiImageSets, Func<Guid>? newIdentifier = null)
    {
        var candidates = GetCandidates(excludedPaiImageSets);
        if (candidates.Count == 0)
        {
            var excluded = new HashSet<PaiImageSet>(excludedPaiImageSets ?? []);
            excluded.Remove(PaiImageSet.Default);
            return new PaiImageSetSelection(PaiImageSet.Default, IsStoreAsSelected: true, excluded);
        }
        var identifier = newIdentifier ?? Guid.NewGuid;
        var chosen = candidates.OrderBy(_ => identifier()).First();
        return new PaiImageSetSelection(chosen, IsStoreAsSelected: true, ExcludedPaiImageSetsToStore: null);
    }

    /// <summary>Whether the random-choice option asks for a draw at this moment; <see cref="RandomSelectType.None"/> never does.</summary>
    public static bool IsRandomSelectMoment(RandomSelectType selectedRandomSelectType, RandomSelectType moment) =>
        moment != RandomSelectType.None && selectedRandomSelectType == moment;

    /// <summary>A game that is set up for the first time: not over, not yet timed and not a retry.</summary>
    public static bool IsFreshGame(bool isGameOver, long playingTime, bool isRetry) =>
        !isGameOver && playingTime == 0 && !isRetry;

    /// <summary>
    /// The set a game shows. A daily challenge shows the set its day and seed give, the same for every
    /// player, and leaves the user's choice alone; a fresh free game draws a new set when the option asks
    /// for it at each new game; otherwise the set in use is shown.
    /// </summary>
    /// <param name="isChallengeGame">The game is a daily challenge.</param>
    /// <param name="challengeNumber">The challenge's day number (challenge games only).</param>
    /// <param name="stageSeed">The seed of the game's stage (challenge games only).</param>
    /// <param name="isFreshGame">See <see cref="IsFreshGame"/>.</param>
    /// <param name="selectedRandomSelectType">When random sets are drawn.</param>
    /// <param name="selectedPaiImageSet">The set in use.</param>
    /// <param name="excludedPaiImageSets">Sets left out of the random draw.</param>
    /// <param name="newIdentifier">Source of the random draw's identifiers; fresh GUIDs when omitted.</param>
    public static PaiImageSetSelection ChooseForGame(
        bool isChallengeGame,
        int challengeNumber,
        int stageSeed,
        bool isFreshGame,
        RandomSelectType selectedRandomSelectType,
        PaiImageSet selectedPaiImageSet,
        IReadOnlyCollection<PaiImageSet>? excludedPaiImageSets,
        Func<Guid>? newIdentifier = null)
    {
        if (isChallengeGame)
        {
            return new PaiImageSetSelection(TsTools.GetChallengePaiImageSet(challengeNumber, stageSeed), false, null);
        }
        if (isFreshGame && IsRandomSelectMoment(selectedRandomSelectType, RandomSelectType.NewGame))
        {
            return ChooseRandom(excludedPaiImageSets, newIdentifier);
        }
        return new PaiImageSetSelection(selectedPaiImageSet, false, null);
    }
}
