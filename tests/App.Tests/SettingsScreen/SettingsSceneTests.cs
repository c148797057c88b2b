/*
 * Runs the real settings screen in the headless application and checks what it stores, shows and
 * asks. A test starts the application, opens the screen through OpenSettings, calls the handlers
 * or sets the controls that a player would use, then reads the static options, the user data
 * adapter or the controls back. Scene changes, dialogs and page animations advance only while
 * frames are stepped, which PumpUntil, Finish and Answer do. The options are statics shared by the
 * whole process, so a test first sets the values it depends on, mostly before the screen is
 * opened.
 */
using Engine.Objects;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.SettingsPages;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Data;
using TessaroCore.Game;
using TessaroCore.Options;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using DialogFacade = TessaroApp.Shell.Dialogs.Dialogs;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.SettingsScreen;

public sealed class SettingsSceneTests : ShellTestBase
{
    [Fact]
    public void TheFirstVisitRunsTheTourOnPageOneAndALaterVisitOpensOnThePageLeftWithoutTheTour()
    {
        StartApplication();
        // Leaving the tour unmarked lets it start by itself on this visit; the overlay checked
        // below shows that it did.
        var manager = OpenSettings(markTourShown: false);
        Assert.Equal(0, manager.TurnPage!.CurrentPageIndex);
        var overlay = manager.SettingMarkerHelpTour!.MarkerHelpController!;
        Assert.True(PumpUntil(() => overlay.IsShowing));

        // The tour turns the pages through its hooks; leaving ends it.
        var hooks = Run.Scenes.ActiveScene.FindComponent<SettingsHelpTourManager>()!;
        // The hooks count pages from one and the pager from zero, so GoPage_4 must end on index 3.
        hooks.GoPage_4();
        // The index alone is not enough: the page animation must also have stopped or completed. A
        // null MoveAnimation matches neither pattern, so the wait goes on until an animation
        // exists.
        Assert.True(PumpUntil(() => manager.TurnPage.CurrentPageIndex == 3 && manager.TurnPage.MoveAnimation is { IsActive: false } or { IsComplete: true }));
        LeaveToTitle();
        // A new adapter reads the value, so it must come from shared storage and not from the
        // manager's own state. The fallback 0 differs from 3, so a missing key fails the test.
        Assert.Equal(3, new PlatformUserDataAdapter().GetValue(0, SettingsManager.CurrentPageKey));

        // The tour was left before its end, so it runs again: it is marked shown here to see the page alone.
        manager = OpenSettings();
        Assert.Equal(3, manager.TurnPage!.CurrentPageIndex);
        // Finds the position of the dot drawn in the selected colour. Single throws when no dot or
        // more than one has it, so this also checks that exactly one dot is highlighted.
        Assert.Equal(3, manager.PageIndicatorController!.IndicatorImages.Select((d, i) => (d, i)).Single(x => x.d.Color == manager.PageIndicatorController.SelectedColor).i);

        // A page dot turns the pager; the page is remembered when the screen is left.
        manager.PageIndicatorController.DotClicked(manager.PageIndicatorController.IndicatorImages[5].GameObject);
        Assert.Equal(5, manager.TurnPage.CurrentPageIndex);
        LeaveToTitle();
        Assert.Equal(5, new PlatformUserDataAdapter().GetValue(0, SettingsManager.CurrentPageKey));
    }

    [Fact]
    public void OpeningTheScreenWritesNoOptionAndEveryPageFitsTheWindow()
    {
        StartApplication();
        Settings.IsShowDifficulty = false;
        PlatformSettings.Instance.MainVolume = 0.3;
        var adapter = new PlatformUserDataAdapter();
        // The member names of the three enums serve as storage keys, joined by the options that
        // have rows of another kind.
        var names = Enum.GetNames<SimpleToggleSwitchType>().Concat(Enum.GetNames<SimpleSliderType>()).Concat(Enum.GetNames<SimpleColorSettingType>())
            .Concat([nameof(Settings.AssistType), nameof(Settings.AssistMethod), nameof(Settings.ElapsedTimeDisplayType), nameof(Settings.SelectedRandomSelectType),
                nameof(Settings.IsUsePlayCountRestriction), nameof(Settings.PlayCountRestrictionLimit), nameof(Settings.PlayTimeRestrictionLimit)])
            .ToArray();
        // The flags are cleared after the two assignments above and before the screen opens, so a
        // flag found set afterwards comes from opening the screen.
        foreach (var name in names)
        {
            adapter.ClearModified(name);
        }

        var manager = OpenSettings();
        // The name is passed as the message too, so a failure tells which option was written.
        Assert.All(names, name => Assert.False(adapter.IsModified(name), name));
        Assert.False(Settings.IsShowDifficulty);
        Assert.Equal(0.3, PlatformSettings.Instance.MainVolume, 5);
        Assert.Equal(6, manager.TurnPage!.MaxPageIndex);
        Assert.StartsWith("Tessaro ver 1.0.0", manager.VertionText!.Content);

        // Every row of every page lies between the bar and the page dots.
        var viewport = manager.TurnPage.GameObject.Parent!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        // Only the vertical bounds are compared, with half a unit of tolerance for rounding: in a
        // viewport from 100 to 500, a row from 99.5 to 500.5 still passes. The rows are the
        // children of each page's first child.
        foreach (var page in manager.TurnPage.GameObject.Children)
        {
            foreach (var row in page.GetChild(0).Children)
            {
                var rect = row.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
                Assert.True(rect.Y >= viewport.Y - 0.5f && rect.Bottom <= viewport.Bottom + 0.5f, $"{page.Name}/{row.Name} {rect} outside {viewport}");
            }
        }
    }

    [Fact]
    public void TheLockTypeAndTheAssistTypeBothRebuildTheAssistPreset()
    {
        StartApplication();
        // Starting from the move type and Weak makes both later steps real changes: first the
        // assist type, then the lock type.
        Settings.LockTypeMove = true;
        Settings.AssistType = AssistType.Weak;
        var manager = OpenSettings();
        var assist = manager.AssistTypeDropdownController!;

        assist.Set(AssistType.Strong);
        Assert.Equal(AssistType.Strong, Settings.AssistType);
        Assert.Equal(Kinds(Settings.Strong), Kinds(Settings.AssistMethod));

        // The second toggle is "lock": the Strong preset of the lock type follows at once.
        var toggles = manager.LockTypeToggleButtonController!.GameObject.GetComponentsInChildren<Engine.UI.Toggle>();
        // Only the lock type changes here while the assist type stays Strong, so the new preset
        // must come from the lock toggle's own handler.
        toggles[1].IsOn = true;
        Assert.False(Settings.LockTypeMove);
        Assert.Equal(Kinds(Settings.Strong_Lock), Kinds(Settings.AssistMethod));

        assist.Set(AssistType.Nothing);
        Assert.Equal(Kinds(Settings.Nothing), Kinds(Settings.AssistMethod));
        // Custom has no preset to build from, so assembling one must throw instead of replacing
        // the player's own choice.
        Settings.AssistType = AssistType.Custom;
        Assert.Throws<InvalidOperationException>(SettingsManager.AssembleAssistMethod);
    }

    /// <summary>
    /// In the first case the second dialog never opens, so its Yes is not used; the case shows that
    /// one No is enough to keep everything.
    /// </summary>
    [Theory]
    [InlineData(DialogResult.No, DialogResult.Yes, false)]
    [InlineData(DialogResult.Yes, DialogResult.No, false)]
    [InlineData(DialogResult.Yes, DialogResult.Yes, true)]
    public void OnlyTwoYesAnswersClearTheRecordsAndForgetTheOnlinePlayer(DialogResult first, DialogResult second, bool cleared)
    {
        StartApplication();
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.Easy, 61_000));
        var adapter = new PlatformUserDataAdapter();
        // SetValue takes the value first and the key second; GetValue below takes its fallback in
        // the same first place.
        adapter.SetValue(4242, "PlayerId");
        var manager = OpenSettings();

        manager.OnClearRecordButtonClick();
        Answer(DialogFacade.ClearRecord, first);
        // The second question is expected only after a Yes. Waiting for it after a No would run
        // into the time limit of Answer.
        if (first == DialogResult.Yes)
        {
            Answer(DialogFacade.ClearRecordAgain, second);
        }

        if (cleared)
        {
            Answer(DialogFacade.ClearRecordDone, DialogResult.Ok);
        }

        Run.Step();
        // The one record added above gives a play count of 1, which drops to 0 only when both
        // answers were Yes. The player id falls back to 0 in the same case.
        Assert.Equal(cleared ? 0 : 1, Record.PlayCount(StageSize.L14_6, Difficulty.Easy, 0));
        Assert.Equal(cleared ? 0 : 4242, adapter.GetValue(0, "PlayerId"));
    }

    [Fact]
    public void UiSoundsSwitchedOffAreSilentAtOnceBecauseTheRowStoresBeforeTheScreenListens()
    {
        StartApplication();
        PlatformSettings.Instance.IsUseUiSe = true;
        var manager = OpenSettings();
        var uiSe = manager.UiSeToggleSwitchSettingsController!;

        var uiClick = Run.Scenes.ActiveScene.FindComponent<TessaroApp.Shell.Audio.SoundManager>()!.SoundResources.Single(r => r.SoundClip == TessaroApp.Shell.Audio.SoundClip.UiClick);
        Assert.True(uiClick.IsUse);

        // No frame is stepped between the change and the checks, so the stored option and the
        // sound resource must both follow within this call. A screen listener that ran before the
        // row stored its value would still read the old one.
        uiSe.SetState(false);
        Assert.False(PlatformSettings.Instance.IsUseUiSe);
        Assert.False(uiClick.IsUse);

        uiSe.SetState(true);
        Assert.True(uiClick.IsUse);
    }

    [Fact]
    public void AReviewAnsweredNoLeavesTheReviewAskedAndAHelpTourResetEmptiesTheHistory()
    {
        StartApplication();
        Settings.IsReviewRequestSuppressed = false;
        var manager = OpenSettings();
        manager.OnRequestRateAndReviewButtonCick();
        Answer(DialogFacade.ConfirmRequestRateAndReview, DialogResult.No);
        Assert.False(Settings.IsReviewRequestSuppressed);

        // OpenSettings marked the tour as shown, so this confirms the starting state; without it
        // the final check could pass with no reset at all.
        Assert.True(manager.SettingMarkerHelpTour!.IsAlreadyShow());
        manager.OnHelpTourInitializeButtonClick();
        Answer(DialogFacade.ConfirmHelpTourInitialize, DialogResult.Yes);
        Answer(DialogFacade.InitializeHelpTour, DialogResult.Ok);
        Assert.False(manager.SettingMarkerHelpTour.IsAlreadyShow());
    }

    [Fact]
    public void TheImageSetDialogSelectsKeepsOnCancelAndStoresExclusionsWhateverTheAnswer()
    {
        StartApplication();
        Settings.SelectedPaiImageSet = PaiImageSet.Typhoon;
        Settings.ExcludedPaiImageSets = [];
        var manager = OpenSettings();
        var row = Run.Scenes.ActiveScene.FindComponent<SelectPaiImageSetPanelController>(includeInactive: true)!;
        var dialog = row.PaiImageSetSelectDialogController!;
        // The dialog has a help tour of its own, which must be marked before ChangeAsync opens the
        // dialog.
        MarkShown(SettingsSceneBuilder.ImageSetTourName);
        Assert.Equal(PaiImageSet.Typhoon.GetLabel(), row.SelectedPaiImageSetText!.Content);

        // Cancel after turning and excluding: the set stays, the exclusion is kept.
        var flow = row.ChangeAsync();
        Assert.True(PumpUntil(() => dialog.IsShowing));
        Assert.Equal(8, dialog.Pages.Count);
        Assert.Equal(PaiImageSet.Typhoon, dialog.PresentViewPaiImageSet);
        dialog.OnToRIndicatorClicked();
        Assert.Equal(PaiImageSet.DriftingBoat, dialog.PresentViewPaiImageSet);
        // The set on view changes at once, but the turn is still animating, so the test waits
        // before it goes on.
        Assert.True(PumpUntil(() => dialog.InfinitTurnPage!.IfTurnAnimationConpleted));
        // Pages are indexed by the enum's numeric value. The exclusion is stored as soon as the
        // toggle changes, which is why Cancel does not undo it.
        dialog.Pages[(int)PaiImageSet.DriftingBoat].ExcludedToggle!.IsOn = true;
        Assert.Contains(PaiImageSet.DriftingBoat, Settings.ExcludedPaiImageSets);
        dialog.OnCancelButtonClicked();
        Finish(flow);
        Assert.Equal(PaiImageSet.Typhoon, Settings.SelectedPaiImageSet);
        Assert.Contains(PaiImageSet.DriftingBoat, Settings.ExcludedPaiImageSets);

        // The carousel wraps both ways; Select takes the set on view and the row's label follows.
        Settings.SelectedPaiImageSet = PaiImageSet.BroomTree;
        flow = row.ChangeAsync();
        Assert.True(PumpUntil(() => dialog.IsShowing));
        dialog.OnToRIndicatorClicked();
        Assert.Equal(PaiImageSet.Default, dialog.PresentViewPaiImageSet);
        Assert.True(PumpUntil(() => dialog.InfinitTurnPage!.IfTurnAnimationConpleted));
        dialog.OnToLIndicatorClicked();
        Assert.Equal(PaiImageSet.BroomTree, dialog.PresentViewPaiImageSet);
        Assert.True(PumpUntil(() => dialog.InfinitTurnPage!.IfTurnAnimationConpleted));
        dialog.OnToLIndicatorClicked();
        dialog.OnSelectButtonClicked();
        Finish(flow);
        Assert.Equal(PaiImageSet.JewelledChaplet, Settings.SelectedPaiImageSet);
        Assert.Equal(PaiImageSet.JewelledChaplet.GetLabel(), row.SelectedPaiImageSetText.Content);

        // Every set may be excluded; the toggles show the stored exclusions when the dialog opens again.
        flow = row.ChangeAsync();
        Assert.True(PumpUntil(() => dialog.IsShowing));
        foreach (var page in dialog.Pages)
        {
            page.ExcludedToggle!.IsOn = true;
        }

        dialog.OnCancelButtonClicked();
        Finish(flow);
        Assert.Equal(Enum.GetValues<PaiImageSet>().ToHashSet(), Settings.ExcludedPaiImageSets);
        Assert.All(dialog.Pages, p => Assert.True(p.ExcludedToggle!.IsOn));
    }

    [Fact]
    public void Each_exclusion_toggle_clicks_and_the_exclusions_it_leaves_are_there_after_a_restart()
    {
        StartApplication();
        Settings.ExcludedPaiImageSets = [];
        OpenSettings();
        MarkShown(SettingsSceneBuilder.ImageSetTourName);
        Run.Backend.IsAudioReady = true;
        var row = Run.Scenes.ActiveScene.FindComponent<SelectPaiImageSetPanelController>(includeInactive: true)!;
        var dialog = row.PaiImageSetSelectDialogController!;
        var flow = row.ChangeAsync();
        Assert.True(PumpUntil(() => dialog.IsShowing));

        // Counted after the dialog has opened, so sounds played on the way here do not matter.
        var clicks = UiClicks();
        dialog.Pages[(int)PaiImageSet.Typhoon].ExcludedToggle!.IsOn = true;
        dialog.Pages[(int)PaiImageSet.BroomTree].ExcludedToggle!.IsOn = true;
        dialog.Pages[(int)PaiImageSet.Typhoon].ExcludedToggle!.IsOn = false;
        // Two toggles go on and one goes off again: three changes, three clicks, and only
        // BroomTree left excluded.
        Assert.Equal(clicks + 3, UiClicks());
        dialog.OnCancelButtonClicked();
        Finish(flow);

        // The stored preferences are written at the end of a frame; then a new process reads them.
        Run.Step(2);
        // This ends the run without a quit, so only what the frames above wrote to the data folder
        // can survive. The second start uses the same folder.
        RestartProcess();
        StartApplication();
        Assert.Equal(new HashSet<PaiImageSet> { PaiImageSet.BroomTree }, Settings.ExcludedPaiImageSets);
    }

    [Fact]
    public void A_section_tip_shows_its_text_and_no_text_at_all_when_its_text_is_missing()
    {
        StartApplication();
        OpenSettings();
        var title = Run.Scenes.ActiveScene.FindComponents<SettingsTitleController>(includeInactive: true)
            .First(t => t.BaloonTipController is not null);
        var tip = title.BaloonTipController!;
        var key = title.BaloonTipTextKey!;

        title.OnTipsClicked();
        Run.Step();
        Assert.True(tip.IsShowing);
        Assert.Equal(key.GetLocalized(), tip.Text!.Content);
        Assert.NotEmpty(tip.Text.Content);
        tip.OnClicked();
        // Waiting for the first flow to end makes sure the second click opens a closed tip.
        Finish(title.TipFlow!);

        // For a key without a text the tip must open empty, showing neither the key itself nor the
        // text left from the first time.
        title.BaloonTipTextKey = "Settings_Section_NoSuchSection_Tip";
        title.OnTipsClicked();
        Run.Step();
        Assert.True(tip.IsShowing);
        Assert.Equal(string.Empty, tip.Text.Content);
        tip.OnClicked();
        Finish(title.TipFlow!);
    }

    // How often the scene's UiClick has been played so far.
    private int UiClicks()
    {
        // The clip is resolved to the backend's own object and compared by reference, so other
        // sounds are not counted. The log keeps growing, so callers compare two counts.
        var manager = Run.Scenes.ActiveScene.FindComponent<TessaroApp.Shell.Audio.SoundManager>()!;
        var clip = manager.SoundResources.Single(r => r.SoundClip == TessaroApp.Shell.Audio.SoundClip.UiClick).Clip!.GetBackendClip(Run.Backend);
        return Run.Backend.PlayLog.Count(p => ReferenceEquals(p.Clip, clip));
    }

    /// <summary>
    /// Turns a preset into texts in the same order, so two presets are equal when their entries
    /// read the same, even if the arrays are different objects.
    /// </summary>
    private static string[] Kinds(VarnokPuzzle.Touch.TouchAssistant.AssistMethod[] methods) => [.. methods.Select(m => m.ToString()!)];

    [Fact]
    public void TheScreenOffersNoPhoneSwitchesAndNoReviewButtonWithoutAStorePage()
    {
        StartApplication();
        OpenSettings();
        // Inactive texts are included, so a label that is not found is absent from the scene and
        // not merely hidden. The two labels expected below also prove that the list was filled.
        var texts = Run.Scenes.ActiveScene.FindComponents<Engine.UI.Text>(includeInactive: true).Select(t => t.Content).ToList();

        Assert.Contains("Show the difficulty", texts);
        Assert.DoesNotContain("Use the area outside the safe area", texts);
        Assert.DoesNotContain("Always show the status bar", texts);
        Assert.DoesNotContain("Always show the navigation bar", texts);
        Assert.DoesNotContain("Rate and review", texts);
        Assert.Contains("Contact", texts);
    }

    /// <summary>
    /// Opens the screen and returns its manager. Unless told otherwise it marks the tour first,
    /// because a tour not yet shown starts with the screen. The last step gives the new scene one
    /// more frame after it has become active.
    /// </summary>
    private SettingsManager OpenSettings(bool markTourShown = true)
    {
        if (markTourShown)
        {
            MarkShown(SettingsSceneBuilder.TourName);
        }

        Finish(SceneSwitcher.Instance.LoadSceneAsync(Scene.Settings, true));
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Settings)));
        Run.Step();
        return Run.Scenes.ActiveScene.FindComponent<SettingsManager>()!;
    }

    /// <summary>
    /// Goes back through the scene history, so the screen must have been opened from the title;
    /// otherwise the wait fails.
    /// </summary>
    private void LeaveToTitle()
    {
        Finish(SceneSwitcher.Instance.GoBackPreviousSceneAsync(true));
        Assert.True(PumpUntil(() => Run.Scenes.ActiveScene.Name == nameof(Scene.Title)));
        Run.Step();
    }

    /// <summary>
    /// The shown mark goes by the object's name, so a throwaway object named like the tour can set
    /// it without the tour's own scene being open.
    /// </summary>
    private static void MarkShown(string tourName)
    {
        var o = new GameObject(tourName);
        o.AddComponent<MarkerHelpTour>().SetAlreadyShow();
        o.Destroy();
    }

    /// <summary>
    /// Waits for the dialog, checks its message against the expected one and only then answers, so
    /// a wrong dialog fails the test instead of taking the answer. The step afterwards lets the
    /// waiting flow go on, for example to its next question.
    /// </summary>
    private void Answer(DialogResources dialog, DialogResult result)
    {
        var controller = DialogFacade.DialogController!;
        Assert.True(PumpUntil(() => controller.IsShowing), $"no dialog; expected {dialog.ResourceName}");
        Assert.Equal(dialog.MessageKey.GetLocalized(), controller.Message!.Content);
        controller.Hide(result);
        Run.Step();
    }
}
