/*
 * Checks the choice of a set once it is tied to localized texts, stored settings and the game held
 * by GameInfo. GetRandomSelectPaiImageSet and SelectForCurrentGame take no arguments: they read
 * Settings and may write back to it, so the tests check both the returned set and what is stored
 * afterwards. SelectForCurrentGame also needs a stage, hence the order of initializing GameInfo,
 * filling the settings and creating a game before calling it.
 */
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Game;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Tools;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Tests.Game;

public sealed class PaiImageSetOptionTests : CoreServicesTest
{
    [Fact]
    public void LabelIsTheLocalizedTitleOfTheMemberName()
    {
        Localization.Texts["AddOn_PaiImageSet_WildGinger/Title"] = "Wild ginger";
        // A text that is missing must give a null label, not the key or an exception.
        Localization.Missing.Add("AddOn_PaiImageSet_Typhoon/Title");

        Assert.Equal("Wild ginger", PaiImageSet.WildGinger.GetLabel());
        Assert.Null(PaiImageSet.Typhoon.GetLabel());
    }

    [Fact]
    public void EverySetExcludedStoresTheExclusionsAgainWithoutDefault()
    {
        Settings.ExcludedPaiImageSets = new HashSet<PaiImageSet>(PaiImageSetChoice.AllPaiImageSets);

        Assert.Equal(PaiImageSet.Default, PaiImageSetChoice.GetRandomSelectPaiImageSet());

        Assert.Equal(PaiImageSetChoice.AllPaiImageSets.Skip(1), Settings.ExcludedPaiImageSets.Order());
        // The next draw has a candidate, and the random choice alone does not change the set in use.
        Assert.Equal(PaiImageSet.Default, PaiImageSetChoice.GetRandomSelectPaiImageSet());
        // Seven exclusions leave Default as the only candidate, so the second draw had nothing
        // more to change.
        Assert.Equal(7, Settings.ExcludedPaiImageSets.Count);
    }

    [Fact]
    public void AFreshNewGameStoresItsRandomSetAndARetryKeepsIt()
    {
        GameInfo.Initialize(NewAdapter());
        Settings.SelectedRandomSelectType = RandomSelectType.NewGame;
        Settings.SelectedPaiImageSet = PaiImageSet.Default;
        // Leaving one candidate makes the random draw certain, so the test can name the set it
        // expects.
        Settings.ExcludedPaiImageSets = new HashSet<PaiImageSet>(PaiImageSetChoice.AllPaiImageSets.Where(set => set != PaiImageSet.CressetFires));
        GameInfo.CreateRandomGame(new MinedStage(StageSize.L14_6, 77, 0, 0.5));

        Assert.Equal(PaiImageSet.CressetFires, PaiImageSetChoice.SelectForCurrentGame());
        Assert.Equal(PaiImageSet.CressetFires, Settings.SelectedPaiImageSet);

        // From here a new draw could only give DriftingBoat, so it would show at once. Reset makes
        // the game a retry, which is not fresh even though its playing time is back at 0.
        Settings.ExcludedPaiImageSets = new HashSet<PaiImageSet>(PaiImageSetChoice.AllPaiImageSets.Where(set => set != PaiImageSet.DriftingBoat));
        GameInfo.Reset();
        Assert.Equal(PaiImageSet.CressetFires, PaiImageSetChoice.SelectForCurrentGame());
        Assert.Equal(PaiImageSet.CressetFires, Settings.SelectedPaiImageSet);
    }

    [Fact]
    public void AChallengeShowsItsOwnSetAndLeavesTheUsersChoiceAlone()
    {
        GameInfo.Initialize(NewAdapter());
        // The option and the fresh game would call for a random draw, so this also shows that the
        // challenge takes precedence over it.
        Settings.SelectedRandomSelectType = RandomSelectType.NewGame;
        Settings.SelectedPaiImageSet = PaiImageSet.BroomTree;
        var stage = new MinedStage(StageSize.L17_8, 31337, 0, 0.5);
        GameInfo.CreateChallengeGame(stage, ChallengeType.Today, 739_900);

        Assert.Equal(TsTools.GetChallengePaiImageSet(739_900, 31337), PaiImageSetChoice.SelectForCurrentGame());
        Assert.Equal(PaiImageSet.BroomTree, Settings.SelectedPaiImageSet);
    }

    [Fact]
    public void NoCurrentStageFails()
    {
        // Initializing creates no game here, so there is no stage to choose for and the call
        // throws instead of returning a default.
        GameInfo.Initialize(NewAdapter());
        Assert.Throws<InvalidOperationException>(() => PaiImageSetChoice.SelectForCurrentGame());
    }
}
