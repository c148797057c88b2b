/*
 * Pins down the rules by which PaiImageSetChoice picks a set: label keys, the candidate list, the
 * random draw, the moments a draw is allowed and the choice for one game. Inputs are passed as
 * arguments, so no stored settings or current stage are needed here. Where a draw has to be
 * predictable, the test passes its own source of Guids built with NumberedGuid, and the candidate
 * holding the smallest one wins. Draws without such a source are checked by leaving one candidate,
 * by leaving none, or by counting many results.
 */
using TessaroCore.Data;
using TessaroCore.Game;
using TessaroCore.Options;
using TessaroCore.Tools;

namespace TessaroCore.Tests.Game;

public sealed class PaiImageSetChoiceTests
{
    private const PaiImageSet D = PaiImageSet.Default;
    private const PaiImageSet R = PaiImageSet.RedPlumBlossom;
    private const PaiImageSet T = PaiImageSet.Typhoon;
    private const PaiImageSet B = PaiImageSet.BroomTree;

    [Theory]
    [InlineData(PaiImageSet.Default, "AddOn_PaiImageSet_Default/Title")]
    [InlineData(PaiImageSet.JewelledChaplet, "AddOn_PaiImageSet_JewelledChaplet/Title")]
    [InlineData(PaiImageSet.BroomTree, "AddOn_PaiImageSet_BroomTree/Title")]
    public void LabelKeyHoldsTheMemberName(PaiImageSet paiImageSet, string key) =>
        Assert.Equal(key, paiImageSet.GetLabelKey());

    [Fact]
    public void AllSetsAreTheEightInValueOrder()
    {
        // The cast compares the numbers themselves: they must run from 0 to 7 without a gap, so an
        // added, removed or renumbered member fails here.
        Assert.Equal(Enumerable.Range(0, 8), PaiImageSetChoice.AllPaiImageSets.Select(set => (int)set));
        Assert.Equal(PaiImageSetChoice.AllPaiImageSets, PaiImageSetChoice.AvailablePaiImageSets);
    }

    /// <summary>
    /// The cases run from nothing excluded to everything excluded. An empty candidate list is a
    /// valid answer; falling back to Default is the work of ChooseRandom, not of GetCandidates.
    /// </summary>
    public static TheoryData<PaiImageSet[], PaiImageSet[]> CandidateCases => new()
    {
        { [], PaiImageSetChoice.AllPaiImageSets.ToArray() },
        { [B, D], PaiImageSetChoice.AllPaiImageSets.Where(set => set != B && set != D).ToArray() },
        { PaiImageSetChoice.AllPaiImageSets.Where(set => set != T).ToArray(), [T] },
        { PaiImageSetChoice.AllPaiImageSets.ToArray(), [] },
    };

    [Theory]
    [MemberData(nameof(CandidateCases))]
    public void CandidatesAreTheSetsNotExcludedInValueOrder(PaiImageSet[] excluded, PaiImageSet[] expected)
    {
        // A hash set gives no order, so the candidates must not follow the exclusion list's order.
        Assert.Equal(expected, PaiImageSetChoice.GetCandidates(new HashSet<PaiImageSet>(excluded.Reverse())));
    }

    [Fact]
    public void TheCandidateWithTheSmallestIdentifierWins()
    {
        // Identifiers are handed out in value order of the candidates: D, R, T... get 5, 3, 9...
        var identifiers = new Queue<Guid>(new[] { 5, 3, 9, 7, 8, 6, 4, 10 }.Select(NumberedGuid));

        // With nothing excluded there are eight candidates for eight queued Guids, and a ninth
        // request would throw. The smallest number, 3, is handed out second, so it goes to R, the
        // second set in value order.
        var selection = PaiImageSetChoice.ChooseRandom(new HashSet<PaiImageSet>(), identifiers.Dequeue);

        Assert.Equal(R, selection.PaiImageSet);
        Assert.True(selection.IsStoreAsSelected);
        // Null means that the exclusions need no storing; a list comes back only when it had to be
        // changed.
        Assert.Null(selection.ExcludedPaiImageSetsToStore);
    }

    [Fact]
    public void EverySetButOneExcludedAlwaysGivesThatOne()
    {
        var excluded = new HashSet<PaiImageSet>(PaiImageSetChoice.AllPaiImageSets.Where(set => set != T));
        for (var i = 0; i < 50; i++)
        {
            // No Guid source is given, so the identifiers differ from run to run. The repeats show
            // that the result depends on the single remaining candidate and not on luck.
            var selection = PaiImageSetChoice.ChooseRandom(excluded);
            Assert.Equal(T, selection.PaiImageSet);
            Assert.Null(selection.ExcludedPaiImageSetsToStore);
        }
    }

    [Fact]
    public void EverySetExcludedGivesDefaultAndTheListToStoreNoLongerExcludesIt()
    {
        var excluded = new HashSet<PaiImageSet>(PaiImageSetChoice.AllPaiImageSets);

        var selection = PaiImageSetChoice.ChooseRandom(excluded);

        Assert.Equal(D, selection.PaiImageSet);
        // IsType demands exactly a HashSet and also rejects null, then hands back the typed value
        // for the checks below.
        var toStore = Assert.IsType<HashSet<PaiImageSet>>(selection.ExcludedPaiImageSetsToStore);
        // Default is first in value order, so Skip(1) leaves the other seven. The stored list has
        // no order of its own and is sorted before comparing.
        Assert.Equal(PaiImageSetChoice.AllPaiImageSets.Skip(1), toStore.Order());
        // The list to store is a copy: the option's own object stays as it was.
        Assert.NotSame(excluded, toStore);
        Assert.Equal(8, excluded.Count);
    }

    [Fact]
    public void RandomChoiceReachesEveryCandidateAboutEqually()
    {
        const int draws = 4000;
        // Each set starts at 0, so a set that is never drawn fails the range check instead of
        // being absent from the counts.
        var counts = PaiImageSetChoice.AllPaiImageSets.ToDictionary(set => set, _ => 0);
        for (var i = 0; i < draws; i++)
        {
            counts[PaiImageSetChoice.ChooseRandom([]).PaiImageSet]++;
        }
        // 500 expected per set with a standard deviation near 21: the band is wide enough never to fail by chance.
        Assert.All(counts.Values, count => Assert.InRange(count, 350, 650));
    }

    /// <summary>
    /// The option has to equal the moment, with one exception: None paired with None is false
    /// although the two match, because None stands for no random choice at all.
    /// </summary>
    [Theory]
    [InlineData(RandomSelectType.None, RandomSelectType.None, false)]
    [InlineData(RandomSelectType.Startup, RandomSelectType.Startup, true)]
    [InlineData(RandomSelectType.Startup, RandomSelectType.StartDialog, false)]
    [InlineData(RandomSelectType.Startup, RandomSelectType.NewGame, false)]
    [InlineData(RandomSelectType.StartDialog, RandomSelectType.StartDialog, true)]
    [InlineData(RandomSelectType.StartDialog, RandomSelectType.NewGame, false)]
    [InlineData(RandomSelectType.NewGame, RandomSelectType.NewGame, true)]
    [InlineData(RandomSelectType.NewGame, RandomSelectType.Startup, false)]
    [InlineData(RandomSelectType.None, RandomSelectType.NewGame, false)]
    public void ARandomChoiceIsMadeOnlyAtTheChosenMoment(RandomSelectType option, RandomSelectType moment, bool expected) =>
        Assert.Equal(expected, PaiImageSetChoice.IsRandomSelectMoment(option, moment));

    /// <summary>
    /// The first row meets all three conditions, and each later row breaks just one of them. A
    /// playing time of 1 is already enough to make a game no longer fresh.
    /// </summary>
    [Theory]
    [InlineData(false, 0L, false, true)]
    [InlineData(true, 0L, false, false)]
    [InlineData(false, 1L, false, false)]
    [InlineData(false, 0L, true, false)]
    public void OnlyAGameNotOverNotTimedAndNotRetriedIsFresh(bool isGameOver, long playingTime, bool isRetry, bool expected) =>
        Assert.Equal(expected, PaiImageSetChoice.IsFreshGame(isGameOver, playingTime, isRetry));

    /// <summary>
    /// Attribute arguments must be constants, so the rows name the kind of result and the test
    /// builds the selection from it. The enum has to be public because a public test method takes
    /// it as a parameter.
    /// </summary>
    public enum Expect
    {
        Selected,
        Random,
        Challenge,
    }

    /// <summary>
    /// A challenge comes first, whatever the option and freshness say. Otherwise a random set needs
    /// both a fresh game and the NewGame option; if either is missing, the set in use stays.
    /// </summary>
    [Theory]
    [InlineData(false, true, RandomSelectType.NewGame, Expect.Random)]
    [InlineData(false, false, RandomSelectType.NewGame, Expect.Selected)]
    [InlineData(false, true, RandomSelectType.Startup, Expect.Selected)]
    [InlineData(false, true, RandomSelectType.StartDialog, Expect.Selected)]
    [InlineData(false, true, RandomSelectType.None, Expect.Selected)]
    [InlineData(true, true, RandomSelectType.NewGame, Expect.Challenge)]
    [InlineData(true, false, RandomSelectType.None, Expect.Challenge)]
    public void AGameShowsTheChallengeSetTheRandomSetOrTheSetInUse(bool isChallenge, bool isFresh, RandomSelectType option, Expect expect)
    {
        const int challengeNumber = 739_800;
        const int seed = 4242;
        // With Typhoon excluded and Default given the smallest identifier, the random set is Default.
        var excluded = new HashSet<PaiImageSet> { T };
        var identifier = 0;

        // B is passed as the set in use, so an unchanged choice (B) can be told apart from the
        // random result (D).
        var selection = PaiImageSetChoice.ChooseForGame(
            isChallenge, challengeNumber, seed, isFresh, option, B, excluded, () => NumberedGuid(++identifier));

        // Only the random result is marked for storing. The challenge set is worked out from the
        // same number and seed, which shows that ChooseForGame passes both on unchanged.
        var expected = expect switch
        {
            Expect.Random => new PaiImageSetSelection(D, true, null),
            Expect.Challenge => new PaiImageSetSelection(TsTools.GetChallengePaiImageSet(challengeNumber, seed), false, null),
            _ => new PaiImageSetSelection(B, false, null),
        };
        Assert.Equal(expected, selection);
    }

    /// <summary>
    /// The number fills the first component and the rest stays zero, so for the positive numbers
    /// used here the Guids sort as their numbers do: 3 comes before 5.
    /// </summary>
    private static Guid NumberedGuid(int number) => new(number, 0, 0, new byte[8]);
}
