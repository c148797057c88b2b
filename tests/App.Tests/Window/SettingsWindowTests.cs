/*
 * Drives the real settings screen in a window with pointer input and checks that what is changed
 * there is stored and still shown on a second visit. The one test runs on the window thread and
 * advances the application by stepping its loop, so a result is awaited with StepUntil or given
 * some frames before it is read. Open loads the screen and returns its manager, ClickDot and the
 * drag helpers turn pages, and the row finders pick a control by its setting type. The steps
 * depend on each other: the second visit checks values and a page index left by the first.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Online;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.SettingsPages;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Data;
using TessaroCore.Options;

namespace TessaroApp.Tests.Window;

[Trait("Category", "Window")]
public sealed class SettingsWindowTests : ShellTestBase
{
    [SkippableFact]
    public void EveryPageIsWalkedByDragsAndDotsAndTheChangesOfEachRowKindAreKeptAcrossVisits()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        AppWindow.RunOnWindowThread(() =>
        {
            using var window = new AppWindow(DataFolder);
            TessaroApplication.Configure(window.Loop);
            // The options below are written only once the managers are initialized and the
            // start-up has had some more frames.
            Assert.True(window.StepUntil(() => ManagerBase.IsInitialized), "the start-up did not finish");
            window.Step(20);
            // Known starting values make each later wait meaningful: the switch must go from true
            // to false, the restriction from false to true, and the volume from 0.5 to about 0.8.
            // Without them a wait could hold before its click did anything.
            Settings.IsShowDifficulty = true;
            Settings.IsUsePlayCountRestriction = false;
            PlatformSettings.Instance.MainVolume = 0.5;
            // Kept to compare with after the picker closes; the test only needs the colour to
            // differ, not to have a certain value.
            var background = Settings.BackgroundColor;

            var manager = Open(window, markTourShown: true);
            var pager = manager.TurnPage!;
            Assert.Equal(0, pager.CurrentPageIndex);

            // Every page by a drag to the left, then back to the first by the dots.
            for (var page = 0; page < 7; page++)
            {
                window.Step(3);
                window.Picture($"settings-landscape-page{page + 1}");
                // Seven pages need six drags, so the last page is pictured but not dragged.
                if (page < 6)
                {
                    DragLeft(window);
                    Assert.True(window.StepUntil(() => pager.CurrentPageIndex == page + 1 && Settled(pager)), $"the drag did not turn page {page + 1}");
                }
            }

            DragRight(window);
            // One drag back from the last page (index 6) gives index 5, which proves the other
            // direction; the dots do the rest of the way.
            Assert.True(window.StepUntil(() => pager.CurrentPageIndex == 5 && Settled(pager)), "the drag back did not turn");
            ClickDot(window, manager, 1);
            Assert.Equal(1, pager.CurrentPageIndex);

            // A switch (display page).
            var difficulty = Row<ToggleSwitchSettingsController>(window, SimpleToggleSwitchType.IsShowDifficulty);
            window.Click(difficulty.ToggleSwitchController!);
            Assert.True(window.StepUntil(() => !Settings.IsShowDifficulty), "the switch did not store its option");

            // A slider (sound page): a click at 80 % of its track.
            ClickDot(window, manager, 2);
            var volume = SliderRow(window, SimpleSliderType.MainVolume);
            var track = volume.Slider!.GetComponent<RectTransform>()!.GetScreenRect();
            // With a track at X 100 and a width of 500, the click lands at X 500, halfway up the
            // track.
            window.ClickAt(new Vector2(track.X + (track.Width * 0.8f), track.Y + (track.Height / 2f)));
            // The click lands on a whole track position rather than an exact value, so anything
            // strictly between 0.75 and 0.85 is accepted. The starting 0.5 lies outside that
            // range.
            Assert.True(window.StepUntil(() => Math.Abs(PlatformSettings.Instance.MainVolume - 0.8) < 0.05), $"the slider stored {PlatformSettings.Instance.MainVolume}");
            window.Step(3);
            window.Picture("settings-landscape-slider-value");

            // A colour (colours page): the picker's brightness slider, then Set.
            ClickDot(window, manager, 3);
            var colour = ColourRow(window, SimpleColorSettingType.BackgroundColor);
            window.Click(colour.ColorViewButton!);
            var picker = colour.ColorPickerDialogController!;
            Assert.True(window.StepUntil(() => picker.IsShowing), "the colour picker did not open");
            var brightness = picker.ColorPicker!.ValueSlider!.GetComponent<RectTransform>()!.GetScreenRect();
            window.ClickAt(new Vector2(brightness.X + (brightness.Width * 0.9f), brightness.Y + (brightness.Height / 2f)));
            window.Step(3);
            window.Picture("settings-landscape-colour-picker");
            window.Click(picker.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "SetButton"));
            // Both conditions are needed: the dialog must have closed and the stored colour must
            // differ from the one read at the start.
            Assert.True(window.StepUntil(() => !picker.IsShowing && Settings.BackgroundColor != background), "the colour was not stored");

            // A restriction (restrictions page).
            ClickDot(window, manager, 4);
            var plays = window.Loop.Scenes.ActiveScene.FindComponent<PlayCountRestrictionSettingsController>()!;
            // The restriction row carries its switch controller on the same object, so the switch
            // is reached through GetComponent and not by a setting type.
            window.Click(plays.GetComponent<ToggleSwitchSettingsController>()!.ToggleSwitchController!);
            Assert.True(window.StepUntil(() => Settings.IsUsePlayCountRestriction), "the restriction was not switched on");
            // Switching the restriction on must also make its limit value editable.
            Assert.True(plays.LimitValueController!.Interactable);
            window.Step(3);
            window.Picture("settings-landscape-restriction-on");

            // The image-set dialog (image-set page), closed by Cancel.
            ClickDot(window, manager, 5);
            var imageSetRow = window.Loop.Scenes.ActiveScene.FindComponent<SelectPaiImageSetPanelController>()!;
            // This dialog has a tour of its own, apart from the one Open marks, and it has to
            // count as seen before the click that opens the dialog.
            MarkShown(SettingsSceneBuilder.ImageSetTourName);
            window.Click(imageSetRow.GameObject.GetComponentsInChildren<Button>().Single());
            var imageSets = imageSetRow.PaiImageSetSelectDialogController!;
            Assert.True(window.StepUntil(() => imageSets.IsShowing), "the image-set dialog did not open");
            window.Step(10);
            window.Picture("settings-landscape-image-sets");
            window.Click(imageSets.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "CancelButton"));
            Assert.True(window.StepUntil(() => !imageSets.IsShowing));

            // The backup dialog (data page), closed by Cancel.
            ClickDot(window, manager, 6);
            window.Click(Button(window, "BackupRecordButton"));
            var backup = manager.BackpuDialogController!;
            Assert.True(window.StepUntil(() => backup.IsShowing), "the backup dialog did not open");
            window.Step(5);
            window.Picture("settings-landscape-backup-dialog");
            window.Click(backup.CancelButton!);
            Assert.True(window.StepUntil(() => !backup.IsShowing));

            // Leave by the back button and come back: the page and every change are kept.
            window.Click(Button(window, "BackButton"));
            Assert.True(window.StepUntil(() => window.Loop.Scenes.ActiveScene.Name == nameof(Scene.Title)), "the back button did not leave");
            window.Step(10);
            // The manager is fetched anew because the screen was loaded again. The tour needs no
            // second marking, as the first visit already recorded it.
            manager = Open(window, markTourShown: false);
            // Page index 6 was the last one opened before leaving, by the dot for the data page.
            Assert.Equal(6, manager.TurnPage!.CurrentPageIndex);
            Assert.False(Row<ToggleSwitchSettingsController>(window, SimpleToggleSwitchType.IsShowDifficulty).ToggleSwitchController!.IsOn);
            // Compared with the stored volume to three decimals, not with 0.8, since the click
            // only came near that value.
            Assert.Equal(PlatformSettings.Instance.MainVolume, SliderRow(window, SimpleSliderType.MainVolume).Slider!.Value, 3);
            Assert.Equal(TessaroApp.Shell.Common.Tools.ToPlatformColor(Settings.BackgroundColor), ColourRow(window, SimpleColorSettingType.BackgroundColor).Color);
            Assert.True(window.Loop.Scenes.ActiveScene.FindComponent<PlayCountRestrictionSettingsController>()!.GetComponent<ToggleSwitchSettingsController>()!.ToggleSwitchController!.IsOn);

            // Portrait: every page by the dots.
            window.Backend.SetSize(720, 1280);
            // Gives the layout some frames at the new size before the dots are clicked at their
            // new places.
            window.Step(10);
            for (var page = 0; page < 7; page++)
            {
                ClickDot(window, manager, page);
                window.Picture($"settings-portrait-page{page + 1}");
            }

            window.Backend.SetSize(1280, 720);
            window.Step(10);
        });
    }

    private static SettingsManager Open(AppWindow window, bool markTourShown)
    {
        if (markTourShown)
        {
            MarkShown(SettingsSceneBuilder.TourName);
        }

        // The load is not awaited but driven by stepping the loop; blocking on it here would keep
        // the frames from running. The scene name is checked as well, so the manager is looked up
        // in the settings scene and not in the one being left.
        var load = SceneSwitcher.Instance.LoadSceneAsync(Scene.Settings, true);
        Assert.True(window.StepUntil(() => load.IsCompleted && window.Loop.Scenes.ActiveScene.Name == nameof(Scene.Settings)), "the settings screen did not open");
        window.Step(10);
        return window.Loop.Scenes.ActiveScene.FindComponent<SettingsManager>()!;
    }

    private static void MarkShown(string name)
    {
        // A short-lived object with the tour's name stands in for the real one: the name is all
        // that tells tours apart here, so it must be given before SetAlreadyShow is called.
        var o = new GameObject(name);
        o.AddComponent<MarkerHelpTour>().SetAlreadyShow();
        o.Destroy();
    }

    /// <summary>
    /// True when there is no animation, when it is inactive or when it is complete; only an active,
    /// incomplete move counts as unsettled.
    /// </summary>
    private static bool Settled(TessaroApp.Shell.UI.Paging.TurnPage pager) => pager.MoveAnimation is not { IsActive: true, IsComplete: false };

    private static void DragLeft(AppWindow window)
    {
        // Fractions of the current screen keep the drag valid at any window size: at 1280 x 720 it
        // runs from (1024, 360) to (256, 360), which turns to the next page.
        var (w, h) = (window.Loop.Screen.Width, window.Loop.Screen.Height);
        window.Drag(new Vector2(w * 0.8f, h * 0.5f), new Vector2(w * 0.2f, h * 0.5f));
    }

    private static void DragRight(AppWindow window)
    {
        var (w, h) = (window.Loop.Screen.Width, window.Loop.Screen.Height);
        window.Drag(new Vector2(w * 0.2f, h * 0.5f), new Vector2(w * 0.8f, h * 0.5f));
    }

    private static void ClickDot(AppWindow window, SettingsManager manager, int page)
    {
        // The page is zero-based and must have a dot, so 0 to 6 here. The wait covers both the
        // index and the end of the move, so that a following click does not hit a row still
        // sliding.
        window.Click(manager.PageIndicatorController!.IndicatorImages[page]);
        Assert.True(window.StepUntil(() => manager.TurnPage!.CurrentPageIndex == page && Settled(manager.TurnPage)), $"the dot did not turn to page {page + 1}");
        window.Step(3);
    }

    /// <summary>
    /// Inactive objects are included so that a row can be found whichever page is open. Single
    /// throws if the type has no row or more than one.
    /// </summary>
    private static T Row<T>(AppWindow window, SimpleToggleSwitchType type)
        where T : Component =>
        window.Loop.Scenes.ActiveScene.FindComponents<SimpleToggleSwitchSettingsController>(includeInactive: true)
            .Single(b => b.SettingType == type).GetComponent<T>()!;

    private static SliderSettingsController SliderRow(AppWindow window, SimpleSliderType type) =>
        window.Loop.Scenes.ActiveScene.FindComponents<SimpleSliderSettingsController>(includeInactive: true)
            .Single(b => b.SettingType == type).GetComponent<SliderSettingsController>()!;

    private static ColorSettingController ColourRow(AppWindow window, SimpleColorSettingType type) =>
        window.Loop.Scenes.ActiveScene.FindComponents<SimpleColorSettingController>(includeInactive: true)
            .Single(b => b.SettingType == type).GetComponent<ColorSettingController>()!;

    /// <summary>
    /// Only active buttons are searched, as the result is meant to be clicked; First throws when
    /// none has the name.
    /// </summary>
    private static Button Button(AppWindow window, string name) =>
        window.Loop.Scenes.ActiveScene.FindComponents<Button>(includeInactive: false).First(b => b.GameObject.Name == name);
}
