/*
 * Checks what the title does by itself when the application starts: loading the tutorial, resuming
 * a suspended game, holding back at a daily limit, showing its notices in order and passing the
 * last game on to the record filters. The first start leads into the tutorial, so the tests of the
 * ordinary flow prepare options inside RestartWith and look at the second start. Dialogs are
 * answered one at a time, with WaitForTitleFlow between them. The filter test needs no restart and
 * calls TitleManager.FollowFiltering directly.
 */
using TessaroApp.Screens.Title;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Screens;

public sealed class TitleStartupTests : TitleTestBase
{
    [Fact]
    public void First_start_loads_the_tutorial_without_a_fade_and_shows_nothing_of_the_title_before_it()
    {
        StartToTitle();

        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Tutorial), "the tutorial was not loaded");
        // The history holds the title alone, so the tutorial was reached by the first change of
        // scene.
        Assert.Equal([Scene.Title], SceneSwitcher.Instance.History);
        Assert.False(DialogFacade.DialogController?.IsShowing ?? false);
        Assert.False(PlatformSettings.Instance.IsTutorialSuppressed);
    }

    /// <summary>
    /// Only a suspended game without a reached limit leaves the title. With both, the title stays
    /// and shows the restriction notice; with the limit alone it stays without a notice and just
    /// disables the start button.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_suspended_game_resumes_unless_a_daily_limit_is_reached_which_gates_both_buttons(bool isSuspended, bool isRestricted)
    {
        StartToTitle();
        RestartWith(() =>
        {
            if (isSuspended)
            {
                // The game is created and never finished, which leaves a stage for the restarted
                // process to resume.
                GameInfo.CreateRandomGame(new MinedStage(StageSize.L14_6, 1234, 0, 0.8));
            }

            Settings.IsUseInternet = false;
            Settings.IsUsePlayCountRestriction = isRestricted;
            // A limit of 0 counts as reached before a single game, so no played games have to be
            // set up.
            Settings.PlayCountRestrictionLimit = 0;
        });

        if (isSuspended && !isRestricted)
        {
            Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Game), "the suspended game was not resumed");
            return;
        }

        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
        Assert.Equal(isSuspended && isRestricted, IsShowing(DialogFacade.PlayRestriction));
        if (IsShowing(DialogFacade.PlayRestriction))
        {
            Answer(DialogResult.Ok);
            WaitForTitleFlow();
            // The flag remembers within the process that the notice was shown, which keeps the
            // second visit to the title below quiet.
            Assert.True(TitleManager.IsShowRestrictDialog);
        }

        Assert.True(Title!.StartupFlow!.IsCompletedSuccessfully);
        Assert.Equal(!isRestricted, Title.StartButton!.Interactable);
        // Internet is off in all four cases, so this button is unusable with or without the limit;
        // only the start button tells the two apart.
        Assert.False(Title.ChallengeButton!.Interactable);

        // Back at the title within the same process: the notice is not shown again.
        Finish(Scene.Title.LoadAsync(isNoFade: true));
        Run.Step(2);
        // Title is looked up in the active scene, so this waits for the flow of the newly loaded
        // title and not for the one that ended above.
        WaitForTitleFlow();
        Assert.False(DialogFacade.DialogController?.IsShowing ?? false);
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
    }

    [Fact]
    public void An_interrupted_backup_export_is_reported_once_before_the_release_notes_of_an_update()
    {
        StartToTitle();
        RestartWith(() =>
        {
            Settings.IsUseInternet = false;
            // This mark stands for an export that never came to its end; the older version on the
            // next line makes the same start count as an update, so both notices are due at once.
            PlatformSettings.Instance.IsBackupOnGoing = true;
            PlatformSettings.Instance.LastShowReleaseNoteVersion = "0.9.1";
        });

        Assert.True(IsShowing(DialogFacade.NotifyFailBackupData), "the interrupted export was not reported first");
        Answer(DialogResult.Ok);
        // Cleared once the notice is answered, so the next start does not report the export again.
        Assert.False(PlatformSettings.Instance.IsBackupOnGoing);

        WaitForTitleFlow();
        Assert.True(DialogFacade.DialogController!.IsShowing, "the release note did not follow");
        Assert.Contains(TessaroApp.Shell.Startup.TessaroApplication.Version, DialogFacade.DialogController.Title!.Content, StringComparison.Ordinal);
        Answer(DialogResult.Ok);
        WaitForTitleFlow();

        Assert.True(Title!.StartupFlow!.IsCompletedSuccessfully);
        Assert.False(DialogFacade.DialogController.IsShowing);
        Assert.Equal(TessaroApp.Shell.Startup.TessaroApplication.Version, PlatformSettings.Instance.LastShowReleaseNoteVersion);
    }

    /// <summary>
    /// The stage built with 0.99 belongs to the class VeryEasy. That class reaches the filter only
    /// in the second row, where following is on, the class option is on and a stage exists; the
    /// last two rows each drop one condition and keep Unspecified, while the size still follows.
    /// </summary>
    public static TheoryData<bool, bool, bool, StageSize, Difficulty> FollowCases => new()
    {
        // follow, follow the stage's class for "any", stage exists -> filters
        { false, true, true, StageSize.UNDEFINED, Difficulty.Unspecified },
        { true, true, true, StageSize.P9_12, Difficulty.VeryEasy },
        { true, false, true, StageSize.P9_12, Difficulty.Unspecified },
        { true, true, false, StageSize.P9_12, Difficulty.Unspecified },
    };

    [Theory]
    [MemberData(nameof(FollowCases))]
    public void The_record_filters_follow_the_last_game_once(bool follow, bool followClass, bool hasStage, StageSize size, Difficulty difficulty)
    {
        StartToTitle();
        Settings.FilteredStageSize = StageSize.UNDEFINED;
        Settings.FilteredDifficulty = Difficulty.Unspecified;
        Settings.StageSize = StageSize.P9_12;
        Settings.Difficulty = Difficulty.Unspecified;
        Settings.IsFollowRecordFiltering = follow;
        Settings.IsFollowRecordFilteringUnspecifiedDifficulty = followClass;
        if (hasStage)
        {
            GameInfo.CreateRandomGame(new MinedStage(StageSize.P9_12, 77, 0, 0.99));
        }

        // Arms a single follow. FollowFiltering takes the flag down even when following is off, as
        // the first row shows.
        Settings.IsFirstShowRecordAfterGame = true;
        TitleManager.FollowFiltering();

        Assert.False(Settings.IsFirstShowRecordAfterGame);
        Assert.Equal((size, difficulty), (Settings.FilteredStageSize, Settings.FilteredDifficulty));

        // Consumed: a second call changes nothing.
        Settings.StageSize = StageSize.L17_8;
        TitleManager.FollowFiltering();
        // A second follow would have put L17_8 here; the filter keeps the size of the first call.
        Assert.Equal(size, Settings.FilteredStageSize);
    }
}
