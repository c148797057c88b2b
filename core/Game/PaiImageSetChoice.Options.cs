using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;

namespace TessaroCore.Game;

public static partial class PaiImageSetChoice
{
    /// <summary>
    /// A random set drawn over the stored exclusion list (see <see cref="ChooseRandom"/>); when every set was
    /// excluded, the list is stored again without <see cref="PaiImageSet.Default"/>. Callers store the answer
    /// as <see cref="Settings.SelectedPaiImageSet"/>.
    /// </summary>
    public static PaiImageSet GetRandomSelectPaiImageSet(Func<Guid>? newIdentifier = null)
    {
        var selection = ChooseRandom(Settings.ExcludedPaiImageSets, newIdentifier);
        StoreExclusions(selection);
        return selection.PaiImageSet;
    }

    /// <summary>
    /// The set the current game shows (see <see cref="ChooseForGame"/>), read from the current game and the
    /// options; a random choice is stored as the set in use, a daily challenge's set is not.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no current stage.</exception>
    public static PaiImageSet SelectForCurrentGame(Func<Guid>? newIdentifier = null)
    {
        var stage = GameInfo.Stage ?? throw new InvalidOperationException("no current stage");
        var selection = ChooseForGame(
            GameInfo.IsChallengeGame,
            GameInfo.ChallengeNumber,
            stage.Seed,
            IsFreshGame(GameInfo.IsGameOver, GameInfo.PlayingTime, GameInfo.IsRetry),
            Settings.SelectedRandomSelectType,
            Settings.SelectedPaiImageSet,
            Settings.ExcludedPaiImageSets,
            newIdentifier);
        StoreExclusions(selection);
        if (selection.IsStoreAsSelected)
        {
            Settings.SelectedPaiImageSet = selection.PaiImageSet;
        }
        return selection.PaiImageSet;
    }

    private static void StoreExclusions(PaiImageSetSelection selection)
    {
        if (selection.ExcludedPaiImageSetsToStore is { } excluded)
        {
            Settings.ExcludedPaiImageSets = excluded;
        }
    }
}
