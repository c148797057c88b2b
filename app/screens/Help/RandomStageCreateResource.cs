using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Screens.Help;

/// <summary>
/// A board step that shows a random board of a size: boards are generated from random seeds and searched until one
/// can be cleared (or the first, when the check is off). Keep the size small: each try is a full search.
/// </summary>
public sealed class RandomStageCreateResource : WithStageResource
{
    /// <summary>The board's size. Set in the scene.</summary>
    public StageSize StageSize { get; set; } = StageSize.L4_4;

    /// <summary>Takes the first board, whether it can be cleared or not (it is still searched).</summary>
    public bool NoSolvableCheck { get; set; }

    /// <summary>Makes a board as the step does, without showing it.</summary>
    public static async Task<MinedStage> CreateStageAsync(StageSize stageSize, bool noSolvableCheck)
    {
        while (true)
        {
            var seed = new Random().Next(0, int.MaxValue);
            var stage = new MinedStage(stageSize, seed, 0);
            var isSolvable = await stage.SearchSolveRateAsync(null, 0, false);
            if (noSolvableCheck || isSolvable)
            {
                return stage;
            }
        }
    }

    /// <inheritdoc/>
    public override async Task DoActionBeforeHelpAsync()
    {
        var stage = await CreateStageAsync(StageSize, NoSolvableCheck);
        CurrentStage = stage;
        StageCreateResource.ShowWithRandomImageSet(stage);
    }
}
