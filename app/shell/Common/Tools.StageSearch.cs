using TessaroApp.Shell.Dialogs;
using TessaroCore.Data;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;
using VarnokPuzzle.Stages;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Shell.Common;

public static partial class Tools
{
    private const double StageSearchLoadFactor = 0.75;
    private const int PreciseTryCount = 10;

    /// <summary>
    /// A stage of the size and difficulty: from the seed stock at once when a rated seed is stocked, otherwise found
    /// by rating random seeds behind the cancellable progress dialog. Null when the user closed the dialog.
    /// The dialog is hidden on every way out.
    /// </summary>
    public static async Task<MinedStage?> CreateStageWithCancelAsync(DialogController dialogController, StageSize stageSize, Difficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(dialogController);
        var candidate = SeedProvider.GetNextSeedCandidate(stageSize, difficulty);
        if (candidate.IsCalculated)
        {
            await SeedProvider.StoreSeedsAsync();
            return new MinedStage(stageSize, candidate.Seed, 0, candidate.SolveRate);
        }

        var answer = DialogFacade.ShowAsync(DialogFacade.Progress_CreateStage);
        var options = new SearchOptions { TryCount = 1, LoadFactor = StageSearchLoadFactor };

        // Closing the dialog also stops a rating in progress, so the search ends without waiting for it.
        Engine.Frame.Flow.Run(CancelWhenClosedAsync(answer, options), "stage search cancel");
        try
        {
            if (SeedProvider.IsGenerating)
            {
                await SeedProvider.SaveOnSuspendAsync();
            }

            var random = new Random();
            while (!answer.IsCompleted)
            {
                var stage = await CreateMinedStage(stageSize, random.Next(), 0);
                if (!await stage.SearchSolveRateAsync(options, 0, false))
                {
                    continue;
                }

                if (answer.IsCompleted)
                {
                    return null;
                }

                if (difficulty != Difficulty.Unspecified && DifficultyExtension.GetDifficulty(stage.SolveRate) != difficulty)
                {
                    continue;
                }

                // Every later candidate is rated with ten tries from its first rating on.
                options.TryCount = PreciseTryCount;
                if (!await stage.SearchSolveRateAsync(options, 0, true))
                {
                    continue;
                }

                if (answer.IsCompleted)
                {
                    return null;
                }

                if (difficulty == Difficulty.Unspecified || DifficultyExtension.GetDifficulty(stage.SolveRate) == difficulty)
                {
                    return stage;
                }

                SeedProvider.RegisterSeed(stageSize, stage.Seed, stage.SolveRate);
                await SeedProvider.StoreSeedsAsync();
            }

            return null;
        }
        finally
        {
            dialogController.Hide(DialogResult.Ok);
        }
    }

    private static async Task CancelWhenClosedAsync(Task<DialogResult> answer, SearchOptions options)
    {
        await answer;
        options.Cancel();
    }
}
