using TessaroCore.Data;

namespace TessaroCore.Game;

/// <summary>
/// The outcome of choosing a tile image set: the set to show and what the caller must store in the options.
/// </summary>
/// <param name="PaiImageSet">The set to show.</param>
/// <param name="IsStoreAsSelected">The set must be stored as the set in use (a random choice).</param>
/// <param name="ExcludedPaiImageSetsToStore">When set, the exclusion list to store in place of the present one.</param>
public readonly record struct PaiImageSetSelection(
    PaiImageSet PaiImageSet,
    bool IsStoreAsSelected,
    HashSet<PaiImageSet>? ExcludedPaiImageSetsToStore);
