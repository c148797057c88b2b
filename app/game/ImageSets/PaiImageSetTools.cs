using TessaroCore.Data;
using TessaroCore.Game;
using TessaroCore.Options;

namespace TessaroApp.Game.ImageSets;

/// <summary>The lists of tile image sets offered and the random choice among them, over the stored options.</summary>
public static class PaiImageSetTools
{
    /// <summary>Every set, in value order.</summary>
    public static IReadOnlyList<PaiImageSet> AllPaiImageSets => PaiImageSetChoice.AllPaiImageSets;

    /// <summary>The sets the user can choose: all of them.</summary>
    public static IReadOnlyList<PaiImageSet> AvailablePaiImageSets => PaiImageSetChoice.AvailablePaiImageSets;

    /// <summary>The available sets without those excluded from the random choice, in value order.</summary>
    public static IReadOnlyList<PaiImageSet> CandidatePaiImageSetForRandomSelect =>
        PaiImageSetChoice.GetCandidates(Settings.ExcludedPaiImageSets);

    /// <summary>
    /// A set chosen with equal chances among the candidates; with every set excluded, Default (which is then no
    /// longer excluded). The caller stores the answer as the selected set.
    /// </summary>
    public static PaiImageSet GetRandomSelectPaiImageSet() => PaiImageSetChoice.GetRandomSelectPaiImageSet();
}
