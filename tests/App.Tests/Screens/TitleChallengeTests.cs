/*
 * Drives today's challenge from the title to its end and checks what the player meets: the texts
 * of the panel, the dialogs in their order and whether a game starts. Each test calls StartToTitle
 * and then RestartWith, so the title under test belongs to the second start and sees the options
 * changed in the callback. A flow is a task that moves on while frames are stepped: a test starts
 * it, waits with WaitForDialog, replies with Answer and brings it to its end with Finish or
 * AnswerAll. Settings, login, challenges and dialogs are reached through static members, so the
 * order of these steps matters.
 */
using TessaroApp.Screens.Records;
using TessaroApp.Screens.Title;
using TessaroApp.Shell.Online;
using TessaroApp.Shell.Scenes;
using TessaroCore.Challenges;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroOnline.Challenges;
using TessaroOnline.Login;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using DialogResult = TessaroApp.Shell.Dialogs.DialogResult;

namespace TessaroApp.Tests.Screens;

/// <summary>Today's challenge from the title against the game's own server on 127.0.0.1.</summary>
public sealed class TitleChallengeTests : TitleTestBase
{
    private string[] TodayRow() => Row(DaysAgoIndex.Today);

    /// <summary>
    /// The order of the texts is fixed because the tests pick them by index: 0 is the size, 1 the
    /// difficulty, 2 the participants, 3 and 4 the clear rates, 5 and 6 the clear times, 7 and 8
    /// the player's own result and time. Single makes the test fail when a day has no row or more
    /// than one.
    /// </summary>
    private string[] Row(DaysAgoIndex day)
    {
        var row = Title!.ChallengePanelManager!.ChallengeUnitControllers.Single(r => r.DaysAgoIndex == day);
        return [row.Size!.Content, row.Difficulty!.Content, row.Participant!.Content, row.ClearRateFirst!.Content, row.ClearRate!.Content,
            row.ClearTimeFirst!.Content, row.ClearTime!.Content, row.Result!.Content, row.MyClearTime!.Content];
    }

    /// <summary>Steps the flow until it ends or a dialog asks; gives the dialog's resources name when one asks.</summary>
    private bool WaitForDialog(Task flow, double seconds = 90) =>
        PumpUntil(() => flow.IsCompleted || (DialogFacade.DialogController?.IsShowing ?? false), seconds)
        && (DialogFacade.DialogController?.IsShowing ?? false);

    [Fact]
    public void Internet_off_keeps_the_panel_cleared_and_the_challenge_button_unusable()
    {
        StartToTitle();
        RestartWith(() => Settings.IsUseInternet = false);

        // No further pumping is needed: RestartWith returns once the flow has ended or a dialog
        // waits, and success here rules out the waiting dialog.
        Assert.True(Title!.StartupFlow!.IsCompletedSuccessfully);
        Assert.False(NetworkLogin.Instance.IsLoggedIn);
        // A cleared row is not dashes throughout: difficulty, clear rate and clear time (indexes
        // 1, 4 and 6) are empty, the other six show a dash.
        Assert.Equal(["-", "", "-", "-", "", "-", "", "-", "-"], TodayRow());
        Assert.False(Title.ChallengeButton!.Interactable);
        Assert.True(Title.StartButton!.Interactable);
    }

    [Fact]
    public void The_start_up_update_fills_the_panel_from_the_server_and_a_confirmed_challenge_starts_its_game()
    {
        StartToTitle();
        RestartWith(() => Settings.IsShowDifficulty = false);
        Assert.True(PumpUntil(() => Title!.StartupFlow!.IsCompleted, 120), "the update did not end");
        Assert.True(Title!.StartupFlow!.IsCompletedSuccessfully);
        Assert.Equal(NetworkAvailableStatus.Normal, NetworkLogin.Instance.NetworkAvailableStatus);

        // Difficulty display off and today's challenge still open: today's row hides what would tell its difficulty.
        var today = TodayRow();
        // Read only after the update has ended, since the expected size, seed and number below
        // come from this challenge.
        var challenge = TodaysChallengeManager.GetTodaysChallenge(ChallengeType.Today)!;
        Assert.Equal(TessaroCore.Data.StageSizeExtension.GetStageSizeLabel(challenge.StageSize), today[0]);
        // Index 2, the participants, is left out of the comparison; the difficulty, both rates and
        // both times must be masked.
        Assert.Equal(["????", "????", "????", "????", "????"], new[] { today[1], today[3], today[4], today[5], today[6] });
        Assert.True(Title.ChallengeButton!.Interactable);

        var flow = Title.StartTodaysChallengeAsync();
        Assert.True(WaitForDialog(flow) && IsShowing(DialogFacade.ConfirmStartTodaysChallenge));
        // The confirmation has to mask the difficulty as well, or it would give away what the
        // panel hides.
        Assert.Contains(" [????]", DialogFacade.DialogController!.Message!.Content, StringComparison.Ordinal);
        Answer(DialogResult.Yes);

        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Game, 60), "the challenge game was not loaded");
        Assert.True(GameInfo.IsChallengeGame);
        // Size, seed and number are compared together, which ties the loaded game to the challenge
        // read before the start.
        Assert.Equal((challenge.StageSize, challenge.Seed, challenge.Number), (GameInfo.Stage!.StageSize, GameInfo.Stage.Seed, GameInfo.ChallengeNumber));
        // The wait above ends on the scene, not on the task, so the flow still has to be brought
        // to its end.
        Finish(flow, 60);
    }

    [Fact]
    public void With_the_server_unreachable_the_challenge_shows_the_network_notice_and_its_closing_update_does_not_repeat_it()
    {
        StartToTitle();
        RestartWith(() =>
        {
            // Internet stays off through the restart so that the start-up flow does not meet the
            // unreachable host. Had it recorded the error already, the first closing update below
            // would keep quiet and the test would fail.
            Settings.IsUseInternet = false;
            Settings.OnlineHost = "http://192.0.2.1/tessaro/";
        });
        OnlineServices.Configure(Run.Loop);
        Settings.IsUseInternet = true;

        var flow = Title!.StartTodaysChallengeAsync();
        Assert.True(WaitForDialog(flow) && IsShowing(DialogFacade.NotifyNetworkError), "the network notice was not shown");
        Answer(DialogResult.Ok);

        // The closing update meets the same failure: the status was not the one recorded before, so it is told once more.
        Assert.True(WaitForDialog(flow) && IsShowing(DialogFacade.NotifyNetworkError));
        Answer(DialogResult.Ok);
        Finish(flow, 60);
        // This static field holds the status announced last. The closing update compares against
        // it, which is why the second try below shows one notice instead of two.
        Assert.Equal(NetworkAvailableStatus.NetworkAccessError, TitleManager.LastShowDialogForChallengeError);

        // A second try: the flow's own notice again, but the closing update now keeps quiet.
        flow = Title.StartTodaysChallengeAsync();
        Assert.True(WaitForDialog(flow) && IsShowing(DialogFacade.NotifyNetworkError));
        Answer(DialogResult.Ok);
        // False means that no dialog was up when the wait ended, either because the flow was over
        // or because the time ran out; the Finish that follows requires the flow to end.
        Assert.False(WaitForDialog(flow), "the same status was announced twice by the updates");
        Finish(flow, 60);
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
    }

    [Fact]
    public void An_entry_that_fails_after_the_confirmation_shows_the_network_notice_and_starts_no_game()
    {
        StartToTitle();
        RestartWith(() => { });
        Assert.True(PumpUntil(() => Title!.StartupFlow!.IsCompleted, 120), "the update did not end");

        // The entry fails: the server cannot be reached any more while the confirmation waits.
        var flow = Title!.StartTodaysChallengeAsync();
        Assert.True(WaitForDialog(flow) && IsShowing(DialogFacade.ConfirmStartTodaysChallenge));
        Settings.OnlineHost = "http://192.0.2.1/tessaro/";
        // Called after the host has changed, so that the entry made after Yes goes to the new
        // address; everything up to the confirmation used the reachable server.
        OnlineServices.Configure(Run.Loop);
        Answer(DialogResult.Yes);
        Assert.True(WaitForDialog(flow) && IsShowing(DialogFacade.NotifyNetworkError), "the failed entry was not reported");
        Answer(DialogResult.Ok);
        // The test does not fix how many notices the rest of the flow adds, so whatever still
        // comes is confirmed.
        AnswerAll(flow);
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
        Assert.False(GameInfo.IsChallengeGame);
    }

    [Fact]
    public void A_challenge_that_can_no_longer_be_tried_is_refused_after_the_confirmation()
    {
        StartToTitle();
        RestartWith(() => { });
        Assert.True(PumpUntil(() => Title!.StartupFlow!.IsCompleted, 120), "the update did not end");

        // Closed while the confirmation waits (as a day's challenge is once it is over).
        var flow = Title!.StartTodaysChallengeAsync();
        Assert.True(WaitForDialog(flow) && IsShowing(DialogFacade.ConfirmStartTodaysChallenge));
        // The flag is changed on the very object GetTodaysChallenge hands out. The refusal after
        // Yes shows that the flow looks at it again once the dialog is answered.
        TodaysChallengeManager.GetTodaysChallenge(ChallengeType.Today)!.IsOpen = false;
        Answer(DialogResult.Yes);
        Assert.True(WaitForDialog(flow) && IsShowing(DialogFacade.CanNotChallenge), "the challenge was not refused");
        Answer(DialogResult.Ok);
        AnswerAll(flow);
        Assert.False(GameInfo.IsChallengeGame);
        Assert.Equal(Scene.Title, SceneSwitcher.PresentScene);
    }

    /// <summary>Answers Ok to whatever the rest of the flow shows, until it ends.</summary>
    private void AnswerAll(Task flow)
    {
        // Ends when a wait finishes without a dialog. Answer hides the dialog and steps two
        // frames, so the next round sees a later dialog and not the one just answered.
        while (WaitForDialog(flow))
        {
            Answer(DialogResult.Ok);
        }

        Finish(flow, 60);
    }
}
