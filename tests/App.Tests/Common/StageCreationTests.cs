/*
 * Checks the ways Tools obtains a stage: from a stocked seed, by a search behind a cancellable
 * progress dialog, or by building a mined stage from a given seed with retries. Each test starts
 * the application and drives the asynchronous call with Finish or PumpUntil. The seed stock, the
 * stage factory and the analytics switches are static, so what a test changes there can outlive
 * the call that used it.
 */
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.Dialogs;
using TessaroCore.Analytics;
using TessaroCore.Data;
using TessaroCore.Seeds;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogController = TessaroApp.Shell.Dialogs.DialogController;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;
using Tools = TessaroApp.Shell.Common.Tools;

namespace TessaroApp.Tests.Common;

public sealed class StageCreationTests : ShellTestBase
{
    /// <summary>
    /// Looked up on each use, so it gives the panel bound at that moment and throws if the
    /// application has not been started.
    /// </summary>
    private static DialogController Panel => TessaroApp.Shell.Dialogs.Dialogs.DialogController ?? throw new InvalidOperationException("no dialog panel bound");

    [Fact]
    public void A_stocked_rated_seed_gives_the_stage_at_once_without_a_dialog_and_leaves_the_stock_on_disk()
    {
        StartApplication();
        SeedProvider.RegisterSeed(StageSize.L14_6, 777_001, 0.7);
        Finish(SeedProvider.StoreSeedsAsync());
        // Shows that the seed did reach the disk; without this, the check at the end that it is
        // gone would prove nothing.
        Assert.Contains("777001", File.ReadAllText(DataFile(SeedProvider.SeedFileName)));

        var stage = Finish(Tools.CreateStageWithCancelAsync(Panel, StageSize.L14_6, Difficulty.Normal));

        Assert.NotNull(stage);
        // The stage takes over the stocked seed and its 0.7 rating, and is not shuffled further.
        Assert.Equal((777_001, 0, 0.7), (stage!.Seed, stage.ShuffleSeed, stage.SolveRate));
        Assert.False(Panel.IsShowing);
        Assert.Equal(0, SeedProvider.GetStockCount(StageSize.L14_6, Difficulty.Normal));
        // Taking the seed also rewrites the file: the test does not call StoreSeedsAsync a second
        // time.
        Assert.DoesNotContain("777001", File.ReadAllText(DataFile(SeedProvider.SeedFileName)));
    }

    [Fact]
    public void Closing_the_progress_dialog_during_the_search_gives_no_stage_and_leaves_it_closed()
    {
        StartApplication();

        // No stage of this size is ever rated Ultimate quickly enough for the search to end by itself here.
        var search = Tools.CreateStageWithCancelAsync(Panel, StageSize.L17_8, Difficulty.Ultimate);
        // The dialog must be open before it can be answered, and the search must still be running,
        // or the null result below would not come from closing it.
        Assert.True(PumpUntil(() => Panel.IsShowing));
        Assert.False(search.IsCompleted);

        // Ok is what the button labelled Cancel answers in a cancellable progress dialog, so here
        // it means that the player gives up the search.
        Panel.SetResponse(DialogResult.Ok);

        Assert.Null(Finish(search, 30));
        Assert.False(Panel.IsShowing);
    }

    [Fact]
    public void Any_difficulty_takes_the_first_candidate_both_ratings_find_solvable_and_stocks_nothing()
    {
        StartApplication();
        // Compared with the count at the end, so seeds already in stock for this size do not
        // disturb the test.
        var stockBefore = SeedProvider.GetStockCount(StageSize.L14_6);

        var stage = Finish(Tools.CreateStageWithCancelAsync(Panel, StageSize.L14_6, Difficulty.Unspecified), 60);

        Assert.NotNull(stage);
        Assert.True(stage!.IsSearched);
        Assert.True(stage.SolveRate > 0);
        Assert.Equal(0, stage.ShuffleSeed);
        Assert.False(Panel.IsShowing);
        Assert.Equal(stockBefore, SeedProvider.GetStockCount(StageSize.L14_6));
    }

    [Fact]
    public void A_layout_that_never_builds_sends_six_fault_reports_then_fails()
    {
        StartApplication();
        var log = new AnalyticsEventLog();
        AppAnalytics.SendInDebugForTests = true;
        PlatformAppAnalyzer.SendInDebugForTests = true;
        AppAnalytics.Initialize(new PlatformAppAnalyzer(log));
        var attempts = 0;
        // The factory is static and serves every caller, so the finally block has to put the
        // working one back or later tests would get the throwing one.
        Tools.StageFactory = (_, _, _) =>
        {
            attempts++;
            throw new InvalidOperationException("broken layout");
        };
        try
        {
            var start = Run.Loop.Time.UnscaledTime;
            // After the last attempt the caller gets an InvalidProgramException naming size and
            // seed, not the factory's own exception.
            var error = Assert.Throws<InvalidProgramException>(() => Finish(Tools.CreateMinedStage(StageSize.L14_6, 12, 0)));

            Assert.Equal("MinedStage[L14_6-12] can not create.", error.Message);
            Assert.Equal(3, attempts);
            // Three attempts have to take at least 0.3 s of loop time together, so they do not
            // follow each other without a pause.
            Assert.True(Run.Loop.Time.UnscaledTime - start >= 0.3 - 1e-6);
            // Three attempts with two reports each make six: first the message that names the
            // stage, then one with the text of the caught exception.
            Assert.Equal(6, log.Events.Count);
            Assert.All(log.Events, e => Assert.Equal("FatalError", e.Name));
            Assert.Equal("MinedStage[L14_6-12] can not create.", log.Events[0].Parameters!["Message"]);
            Assert.Contains("broken layout", (string)log.Events[1].Parameters!["Message"]);
        }
        finally
        {
            Tools.StageFactory = (size, seed, shuffle) => new MinedStage(size, seed, shuffle);
        }
    }
}
