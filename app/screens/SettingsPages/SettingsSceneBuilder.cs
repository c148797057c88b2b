/*
 * Assembles the whole Settings scene as a tree of game objects in one synchronous pass; Build is
 * the entry point and Register hooks it to the scene's load. The order inside Build follows the
 * dependencies: the frame and the pager come first, then the tip and the dialogs that rows take as
 * arguments, then the rows, the footer and the tour. SettingsManager is added near the end,
 * because it is handed controls made earlier, and the back button and the data page are wired
 * after it, because their clicks call it. The private helpers create one part each and return the
 * controller or transform that a later step needs. Rows are placed by a running top offset
 * measured from the top of their column, so a new row means advancing that offset.
 */
using System.Globalization;
using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Online;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;
using TessaroApp.Shell.UI.Paging;
using TessaroApp.Shell.UI.SettingControls;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// Builds the Settings scene over its base: a bar with the back button and the title, seven pages side by side on a
/// pager (game rules and aids; display; sound; colours and effects; play restrictions; tile image sets; data and
/// help) with page dots and the version line under them, the colour picker, the image-set dialog, the backup dialog,
/// the balloon tip of the section titles, the settings tour with its page hooks and <see cref="SettingsManager"/>.
/// </summary>
public static class SettingsSceneBuilder
{
    /// <summary>The number of pages.</summary>
    public const int PageCount = 7;

    /// <summary>The name of the settings tour (its entry in the shown set).</summary>
    public const string TourName = "SettingMarkerHelpTour";

    /// <summary>The name of the image-set dialog's tour.</summary>
    public const string ImageSetTourName = "PaiImageSetSelectMarkerHelpTour";

    /// <summary>The sort order of the dialogs of this screen: above the pages, below the help overlay.</summary>
    public const int DialogCanvasSortOrder = 70;

    /// <summary>
    /// Used for the bar itself and for the top padding of the viewport below it, here and in the
    /// image-set dialog, so a change moves both together.
    /// </summary>
    private const float BarHeight = 90f;
    /// <summary>
    /// Holds the 56-high dot band and the version line under it: 88 less 56 and a bottom padding of
    /// 4 leaves 28 for the text.
    /// </summary>
    private const float FooterHeight = 88f;
    /// <summary>
    /// Height of the title band and also the offset at which the first row of a page starts, so
    /// rows begin directly under the title.
    /// </summary>
    private const float SectionHeight = 48f;

    /// <summary>Adds the screen to every load of the Settings scene.</summary>
    public static void Register() => SceneRegistry.AddScreenBuilder(Scene.Settings, Build);

    /// <summary>Puts the screen over the scene's base.</summary>
    public static void Build(SceneBase scene)
    {
        // Checked before anything is created, so a null scene leaves no half-built canvas behind.
        ArgumentNullException.ThrowIfNull(scene);
        var canvasObject = new GameObject("SettingsCanvas");
        canvasObject.AddComponent<Canvas>(c =>
        {
            // The dialog canvases below repeat this reference size and match value, so sizes
            // written in this class mean the same on all of them.
            c.ReferenceResolution = new Vector2(720f, 1280f);
            c.MatchWidthOrHeight = 0.5f;
            // Must stay below DialogCanvasSortOrder (70), or the pages would cover the tip and the
            // dialogs.
            c.SortOrder = 10;
        });
        var screen = UiParts.Stretched("SettingsScreen", canvasObject, Theme.PageBackground);

        // The button comes back without a listener, because the manager it calls does not exist
        // until the end of this method.
        var back = Bar(screen);

        // The pager: its children are the pages, laid side by side by the expander.
        var viewport = new GameObject("Viewport", screen);
        // The padding runs left, right, top, bottom. At the reference height of 1280 the pages get
        // 1280 - 90 - 88 = 1102.
        viewport.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(0f, 0f, BarHeight, FooterHeight)));
        var pagesObject = new GameObject("Pages", viewport);
        pagesObject.AddComponent<RectTransform>(r => r.Stretch());
        // Both arrays are indexed from 0 while names and text keys count from 1: pages[0] is
        // "Page1". Rows are attached to the column, not to the page.
        var pages = new GameObject[PageCount];
        var columns = new GameObject[PageCount];
        for (var i = 0; i < PageCount; i++)
        {
            pages[i] = new GameObject("Page" + (i + 1).ToString(CultureInfo.InvariantCulture), pagesObject);
            pages[i].AddComponent<RectTransform>();

            // Each page catches the drags that start on it, for the pager's swipe above it.
            pages[i].AddComponent<Image>(image => image.Color = Color.Clear);
            columns[i] = new GameObject("Column", pages[i]);
            columns[i].AddComponent<RectTransform>().Strip(SettingRows.ColumnWidth, top: 8f, bottom: 8f);
        }

        // The pager parts go on the common parent once all seven pages are its children.
        pagesObject.AddComponent<SwipeGesture>();
        var turnPage = pagesObject.AddComponent<TurnPage>();
        pagesObject.AddComponent<SettingsPageExpander>();

        // These come before the rows because rows receive them: section titles take the tip,
        // colour rows the picker and the image-set row its dialog. The picker and the tip are
        // shared by the rows that use them.
        var tip = BalloonTip();
        var picker = ColorPicker();
        // The image-set dialog's tour gets an overlay of its own, separate from the one made
        // further down for the settings tour.
        var imageSetOverlay = HelpOverlay.Create("ImageSetMarkerHelpController");
        var imageSetDialog = ImageSetDialog(imageSetOverlay);
        var backup = BackupDialogPanel.Create();

        // Kept in page order, because the tour later points its step for page i + 1 at titles[i].
        var titles = new RectTransform[PageCount];
        for (var i = 0; i < PageCount; i++)
        {
            titles[i] = SectionTitle(columns[i], i + 1, tip);
        }

        // Page 1: game rules and aids.
        var top = SectionHeight;
        // Each row is placed at the current offset, which then grows by that row's height. With R
        // for RowHeight, the rows lie at 48, 48 + R and 48 + 2R, the three switches follow, and
        // the slider lands at 48 + 6R.
        var lockType = LockTypeRow(columns[0], top);
        top += SettingRows.RowHeight;
        var assist = SettingRows.Dropdown<AssistTypeDropdownController>(columns[0], "Settings_Row_AssistType", top, "Row_AssistType");
        top += SettingRows.RowHeight;
        var elapsed = SettingRows.Dropdown<ElapsedTimeDisplayTypeDropdownController>(columns[0], "Settings_Row_ElapsedTimeDisplayType", top, "Row_ElapsedTimeDisplayType");
        top += SettingRows.RowHeight;
        top = Switches(columns[0], top, SimpleToggleSwitchType.IsUseGameCommandConfirm, SimpleToggleSwitchType.IsUseRotatePai, SimpleToggleSwitchType.IsSuppressScreenTurnOff);
        SettingRows.Slider(columns[0], "Settings_Row_PeripheralMargin", top, 0f, 2f, false, "0.0", SimpleSliderType.PeripheralMargin);

        // Page 2: display. The safe-area and system-bar switches are a phone's: a desktop window has neither, so their
        // rows are not shown (the options keep their stored values).
        var rows = new Dictionary<SimpleToggleSwitchType, ToggleSwitchSettingsController>();
        // Besides placing the switches, this call and the one for the sound page record their
        // controllers in the dictionary, from which the manager's UI sound switch is taken below.
        Switches(columns[1], SectionHeight, rows,
            SimpleToggleSwitchType.IsShowStartMrquee, SimpleToggleSwitchType.IsShowAwardDialog, SimpleToggleSwitchType.IsShowDifficulty,
            SimpleToggleSwitchType.IsShowRemovablePairCount, SimpleToggleSwitchType.IsUseUiAnimation);

        // Page 3: sound.
        SettingRows.Slider(columns[2], "Settings_Row_MainVolume", SectionHeight, 0f, 1f, false, "P0", SimpleSliderType.MainVolume);
        // The slider above has a height of its own, so the switches start after SliderRowHeight
        // and not after RowHeight. IsUseUiSe has to stay in a call that fills the dictionary;
        // without it the lookup for the manager throws KeyNotFoundException.
        Switches(columns[2], SectionHeight + SettingRows.SliderRowHeight, rows,
            SimpleToggleSwitchType.IsUseClickSe, SimpleToggleSwitchType.IsUseRemoveSe, SimpleToggleSwitchType.IsUseUiSe, SimpleToggleSwitchType.IsUseJingleSe);

        // Page 4: colours and effects.
        top = SectionHeight;
        SettingRows.Color(columns[3], "Settings_Row_BackgroundColor", top, picker, SimpleColorSettingType.BackgroundColor);
        top += SettingRows.RowHeight;
        // Each effect's switch stands directly above its colour row; the returned offset is where
        // that colour row goes.
        top = Switches(columns[3], top, SimpleToggleSwitchType.IsShowConnectLineEffect);
        SettingRows.Color(columns[3], "Settings_Row_ConnectLineEffectColor", top, picker, SimpleColorSettingType.ConnectLineEffectColor);
        top += SettingRows.RowHeight;
        top = Switches(columns[3], top, SimpleToggleSwitchType.IsShowRemovedEffect);
        SettingRows.Color(columns[3], "Settings_Row_RemovedEffectColor", top, picker, SimpleColorSettingType.RemovedEffectColor);

        // Page 5: play restrictions; the stop during a game belongs to the play-time limit.
        top = SectionHeight;
        SettingRows.Restriction<PlayCountRestrictionSettingsController>(columns[4], "Settings_Row_PlayCountRestriction", top, 1f, 50f);
        top += SettingRows.RestrictionRowHeight;
        SettingRows.Restriction<ClearCountRestrictionSettingsController>(columns[4], "Settings_Row_ClearCountRestriction", top, 1f, 50f);
        top += SettingRows.RestrictionRowHeight;
        // Created before the play-time row because that row takes it as an argument, yet shown
        // beneath it: with H for RestrictionRowHeight, top is 48 + 2H here, so the switch lies at
        // 48 + 3H and the play-time row at 48 + 2H.
        var whilePlaying = SettingRows.Switch(columns[4], "Settings_Row_IsRestrictWhilePlaying", top + SettingRows.RestrictionRowHeight, SimpleToggleSwitchType.IsRestrictWhilePlaying);
        SettingRows.Restriction<PlayTimeRestrictionSettingsController>(columns[4], "Settings_Row_PlayTimeRestriction", top, 5f, 240f, whilePlaying);

        // Page 6: tile image sets.
        ImageSetRow(columns[5], SectionHeight, imageSetDialog);
        // Placed one row below the image-set row. The controller is kept because the manager needs
        // it.
        var random = SettingRows.Dropdown<RandomSelectTypeDropdownController>(columns[5], "Settings_Row_RandomSelectType", SectionHeight + SettingRows.RowHeight, "Row_RandomSelectType");

        // The footer: page dots and the version line.
        var footer = new GameObject("Footer", screen);
        footer.AddComponent<RectTransform>().Band(Edge.Bottom, FooterHeight);
        var dots = new GameObject("PageIndicator", footer);
        // This height has to agree with the top padding of 56 given to the version label below,
        // otherwise the dots and the text overlap.
        dots.AddComponent<RectTransform>().Band(Edge.Top, 56f);
        var firstDot = new GameObject("Dot", dots);
        firstDot.AddComponent<RectTransform>();
        firstDot.AddComponent<Image>();
        var indicator = dots.AddComponent<PageIndicatorController>(p =>
        {
            p.Radius = 26f;
            p.Spacing = 22f;
            p.SelectedColor = Theme.Button;
            p.UnselectedColor = Theme.PageDot;
        });
        // Created without text; the label is passed to the manager through VertionText.
        var versionText = UiParts.FillLabel(footer, "VertionText", Theme.NoteText, Theme.SecondaryButton, new LayoutPadding(16f, 16f, 56f, 4f));

        var overlay = HelpOverlay.Create();
        var tour = MarkerHelpTour.Create(TourName, overlay);
        // The hooks get the same TurnPage as the manager, so the tour and the manager turn one
        // pager.
        var hooks = new GameObject("SettingsHelpTourManager").AddComponent<SettingsHelpTourManager>(h => h.TurnPage = turnPage);
        AuthorTour(tour, hooks, titles);

        // Sits on the scene's own manager object and not on the canvas. Its controls are assigned
        // in this callback, so each of them has to be built above this point.
        var manager = scene.ManagerObject.AddComponent<SettingsManager>(m =>
        {
            m.LockTypeToggleButtonController = lockType;
            m.AssistTypeDropdownController = assist;
            m.ElapsedTimeDisplayTypeDropdownController = elapsed;
            m.RandomSelectTypeDropdownController = random;
            m.UiSeToggleSwitchSettingsController = rows[SimpleToggleSwitchType.IsUseUiSe];
            m.TurnPage = turnPage;
            m.PageIndicatorController = indicator;
            m.VertionText = versionText;
            m.SettingMarkerHelpTour = tour;
            m.BackpuDialogController = backup;
        });
        // The click handlers are bound last since they are methods of the manager instance just
        // created.
        back.OnClick.AddListener(manager.OnMenuBackButtonClicked);
        DataPage(columns[6], manager);
    }

    private static Button Bar(GameObject screen)
    {
        var bar = new GameObject("Bar", screen);
        bar.AddComponent<RectTransform>().Band(Edge.Top, BarHeight);
        bar.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        var back = UiParts.Button(bar, "BackButton", Vector2.Zero, Vector2.Zero, "Settings_BackButton", Theme.SecondaryButton, Theme.BodyText);
        // The button was created with zero position and size; this call gives it its place. It
        // spans 20 to 170 from the left edge.
        UiParts.RectOf(back).Inside(Edge.Left, 20f, new Vector2(150f, 64f));
        // The left padding clears the button's right end at 170 by 20. The right padding repeats
        // the value to keep the title centred in the bar: at the reference width it gets 720 - 380
        // = 340.
        UiParts.FillLabel(bar, "Title", Theme.ScreenTitleText, Theme.TextOnDark, new LayoutPadding(190f, 190f, 0f, 0f), key: "Settings_Title");
        return back;
    }

    /// <summary>
    /// One number yields both texts: 3 gives "Settings_Section_3" for the title and
    /// "Settings_Section_3_Tip" for the tip. The transform is returned as the tour's target for
    /// that page.
    /// </summary>
    private static RectTransform SectionTitle(GameObject column, int number, BaloonTipController tip)
    {
        var band = SettingRows.Band(column, "SectionTitle", 0f, SectionHeight);
        band.AddComponent<Image>(i =>
        {
            i.Color = Theme.SectionBand;
            // The band takes no pointer input, so a drag that starts on it can reach the page's
            // clear image and turn the page.
            i.RaycastTarget = false;
        });
        var key = "Settings_Section_" + number.ToString(CultureInfo.InvariantCulture);
        SettingRows.RowLabel(band, key, 80f, Theme.BodyText).Color = Theme.TitleBar;
        var icon = UiParts.Button(band, "TipsImage", Vector2.Zero, new Vector2(44f, 40f), "Settings_TipsIcon", Theme.Button, Theme.LabelText);
        SettingRows.Right(icon.GameObject, new Vector2(44f, 40f));
        // No click listener is added here: SettingsTitleController attaches its own to the icon's
        // button in Awake, and with a null tip it would hide the icon instead. The panel may be
        // null because the shared tip starts hidden by itself.
        band.AddComponent<SettingsTitleController>(t =>
        {
            t.TipsImage = icon.GameObject;
            t.BaloonTipController = tip;
            t.BaloonTipPanel = null;
            t.BaloonTipTextKey = key + "_Tip";
        });
        return band.GetComponent<RectTransform>()!;
    }

    private static float Switches(GameObject column, float top, params SimpleToggleSwitchType[] types) => Switches(column, top, null, types);

    /// <summary>
    /// Stacks one switch per type from the given offset and returns the offset after the last one,
    /// so three types return top + 3 * RowHeight and an empty list returns top unchanged. When a
    /// dictionary is given, a repeated type replaces the earlier entry.
    /// </summary>
    private static float Switches(GameObject column, float top, Dictionary<SimpleToggleSwitchType, ToggleSwitchSettingsController>? rows, params SimpleToggleSwitchType[] types)
    {
        foreach (var type in types)
        {
            // The label key is built from the enum member's name, so renaming a member also
            // changes the key its text is looked up by.
            var row = SettingRows.Switch(column, "Settings_Row_" + type, top, type);
            if (rows is not null)
            {
                rows[type] = row;
            }

            top += SettingRows.RowHeight;
        }

        return top;
    }

    /// <summary>
    /// Builds a pair of toggles in one ToggleGroup and returns the controller that the manager
    /// takes.
    /// </summary>
    private static ToggleButtonController LockTypeRow(GameObject column, float top)
    {
        var band = SettingRows.Band(column, "Row_LockType", top, SettingRows.RowHeight);
        SettingRows.RowLabel(band, "Settings_Row_LockTypeMove", 320f);
        var group = new GameObject("LockTypeToggles", band);
        SettingRows.Right(group, new Vector2(300f, 46f));
        var toggleGroup = group.AddComponent<ToggleGroup>();
        // Measured from the group's centre, the toggles cover -148 to -4 and 4 to 148: a gap of 8
        // inside the group's width of 300.
        UiParts.Toggle(group, "Move", new Vector2(-76f, 0f), new Vector2(144f, 46f), toggleGroup, LocalizedTextBinding.ForKey("Settings_LockType_Move"), Theme.CaptionText);
        UiParts.Toggle(group, "Lock", new Vector2(76f, 0f), new Vector2(144f, 46f), toggleGroup, LocalizedTextBinding.ForKey("Settings_LockType_Lock"), Theme.CaptionText);
        return group.AddComponent<ToggleButtonController>();
    }

    private static void ImageSetRow(GameObject column, float top, PaiImageSetSelectDialogController dialog)
    {
        var band = SettingRows.Band(column, "Row_PaiImageSet", top, SettingRows.RowHeight);
        SettingRows.RowLabel(band, "Settings_Row_PaiImageSet", 400f);
        var text = UiParts.Label(band, "SelectedPaiImageSetText", Vector2.Zero, Vector2.Zero, Theme.CaptionText, Theme.Text, TextAlignment.MiddleRight);
        // The inset of 170 keeps the text clear of the 150-wide button at the right end of the
        // row.
        SettingRows.Right(text.GameObject, new Vector2(220f, 46f), 170f);
        var button = UiParts.Button(band, "ChangeButton", Vector2.Zero, new Vector2(150f, 46f), "Settings_Button_ChangePaiImageSet", Theme.Button, Theme.CaptionText);
        SettingRows.Right(button.GameObject, new Vector2(150f, 46f));
        // The row component joins the three parts: it holds the dialog and the label, and the
        // button's click goes through it rather than straight to the dialog.
        var row = band.AddComponent<SelectPaiImageSetPanelController>(r =>
        {
            r.PaiImageSetSelectDialogController = dialog;
            r.SelectedPaiImageSetText = text;
        });
        button.OnClick.AddListener(row.OnChangePaiImageSetDialogButtonClicked);
    }

    /// <summary>
    /// Takes the manager because the buttons call its methods directly, which is why this page is
    /// filled after the others. The key of an entry names its objects and selects its text,
    /// "Settings_Button_" plus the key.
    /// </summary>
    private static void DataPage(GameObject column, SettingsManager manager)
    {
        // The two web links have no address for this build, so their buttons are left out, and so is the review
        // button where there is no store page to open.
        (string Key, Action Click)[] all =
        [
            ("ClearRecord", manager.OnClearRecordButtonClick),
            ("BackupRecord", manager.OnBackupRecordButtonClick),
            ("CheckBackupFile", manager.OnCheckBackupFileButtonClick),
            ("RestoreRecord", manager.OnRestoreRecordButtonClick),
            ("LatestReleaseNote", manager.OnLatestReleaseNoteViewButtonClick),
            ("AllReleaseNote", manager.OnAllReleaseNoteViewButtonClick),
            ("RateAndReview", manager.OnRequestRateAndReviewButtonCick),
            ("BugReport", manager.OnBugReportButtonClick),
            ("HelpTourInitialize", manager.OnHelpTourInitializeButtonClick),
            ("HowToPlay", manager.OnHowToPlayButtonClick),
        ];
        var hasStorePage = new RateAndReviewManager().HasStorePage;
        // Matches by the key string, so the literal must stay equal to the one in the table.
        // Filtering before the layout lets later buttons move up instead of leaving a hole.
        var buttons = all.Where(b => hasStorePage || b.Key != "RateAndReview").ToArray();
        const float height = 64f;
        const float gap = 14f;
        for (var i = 0; i < buttons.Length; i++)
        {
            // Integer division puts two buttons on a line: i = 0 and 1 lie at 48 + 12 = 60, i = 2
            // and 3 at 60 + 78 = 138. Both buttons of a pair have their own band at the same
            // offset. With nine buttons the last one stands alone on the left.
            var band = SettingRows.Band(column, "Row_" + buttons[i].Key, SectionHeight + 12f + ((i / 2) * (height + gap)), height);
            // The warning colour goes by position, not by key, so ClearRecord has to remain the
            // first entry of the table.
            var button = UiParts.Button(band, buttons[i].Key + "Button", Vector2.Zero, new Vector2(320f, height), "Settings_Button_" + buttons[i].Key, i == 0 ? Theme.DangerButton : Theme.Button, Theme.CaptionText);
            var rect = button.GetComponent<RectTransform>()!;
            // Equal anchors tie the button to a point, at a quarter of the band's width for even
            // indexes and three quarters for odd ones.
            rect.AnchorMin = rect.AnchorMax = new Vector2(i % 2 == 0 ? 0.25f : 0.75f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            button.OnClick.AddListener(buttons[i].Click);
        }
    }

    /// <summary>
    /// Adds nine steps: a welcome, one per page and an end. Every step turns the pager through a
    /// hook when its start event fires, so the title it points at belongs to the page in view.
    /// </summary>
    private static void AuthorTour(MarkerHelpTour tour, SettingsHelpTourManager hooks, RectTransform[] titles)
    {
        // Read by the same index as titles, so the order must follow the pages; fewer than
        // PageCount entries would fail with an index error in the loop.
        Action[] pages = [hooks.GoPage_1, hooks.GoPage_2, hooks.GoPage_3, hooks.GoPage_4, hooks.GoPage_5, hooks.GoPage_6, hooks.GoPage_7];
        var welcome = tour.AddStep("Welcome", "Settings_Tour_0");
        // The tour can be started while another page is showing, so the welcome first goes back to
        // page 1.
        welcome.OnResourceStartEvent.AddListener(hooks.GoPage_1);
        for (var i = 0; i < PageCount; i++)
        {
            var step = tour.AddStep("Page" + (i + 1).ToString(CultureInfo.InvariantCulture), titles[i], "Settings_Tour_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            step.OnResourceStartEvent.AddListener(pages[i]);
        }

        // The tour ends where it began, so the screen is left on its first page.
        var end = tour.AddStep("End", "Settings_Tour_End");
        end.OnResourceStartEvent.AddListener(hooks.GoPage_1);
    }

    /// <summary>
    /// Builds the single tip shared by the seven section titles. SettingsTitleController checks
    /// IsShowing before it opens the tip, so one title does not replace the text another is
    /// showing.
    /// </summary>
    private static BaloonTipController BalloonTip()
    {
        var canvasObject = new GameObject("BaloonTipCanvas");
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(720f, 1280f);
            c.MatchWidthOrHeight = 0.5f;
            c.SortOrder = DialogCanvasSortOrder;
        });
        var root = UiParts.Stretched("BaloonTip", canvasObject, Theme.TipDimmer);
        // The root fills the screen, so it starts hidden; left active it would cover the settings.
        root.SetActive(false);
        var card = new GameObject("Card", root);
        UiParts.Centered(card, Vector2.Zero, new Vector2(600f, 220f));
        card.AddComponent<Image>(i => i.Color = Theme.TipCard);
        var textObject = new GameObject("Text", card);
        textObject.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(24f, 24f, 16f, 16f)));
        var text = textObject.AddComponent<Text>(t =>
        {
            t.FontSize = Theme.LabelText;
            t.Color = Theme.Text;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = true;
            t.RaycastTarget = false;
        });
        var tip = root.AddComponent<BaloonTipController>(b => b.Text = text);
        // The button is on the full-screen root, so a tap beside the card closes the tip as well.
        root.AddComponent<Button>().OnClick.AddListener(tip.OnClicked);
        return tip;
    }

    /// <summary>
    /// Builds the one dialog that the three colour rows share. The picker component sits on the
    /// card and handles the sliders, while the dialog component on the root handles the two
    /// buttons.
    /// </summary>
    private static ColorPickerDialogController ColorPicker()
    {
        var canvasObject = new GameObject("ColorPickerCanvas");
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(720f, 1280f);
            c.MatchWidthOrHeight = 0.5f;
            c.SortOrder = DialogCanvasSortOrder;
        });
        var root = UiParts.Stretched("ColorPickerDialog", canvasObject, Theme.Dimmer);
        root.SetActive(false);
        var (_, card, title) = UiParts.Card(root, new Vector2(620f, 470f));
        title.Content = "Settings_ColorPicker_Title".GetLocalizedOrKey();
        var preview = new GameObject("Preview", card);
        UiParts.Centered(preview, new Vector2(0f, 120f), new Vector2(200f, 60f));
        var previewImage = preview.AddComponent<Image>();
        var sliders = new Slider[3];
        // The order is fixed by the picker's setup below, which takes slider 0 as hue, 1 as
        // saturation and 2 as value.
        string[] keys = ["Settings_ColorPicker_Hue", "Settings_ColorPicker_Saturation", "Settings_ColorPicker_Value"];
        for (var i = 0; i < 3; i++)
        {
            // Gives 40, -30 and -100 for the three lines. Across, the label covers -285 to -115
            // and the slider -80 to 260, both within the card's half width of 310.
            var y = 40f - (i * 70f);
            UiParts.Label(card, keys[i], new Vector2(-200f, y), new Vector2(170f, 40f), Theme.CaptionText, Theme.Text, TextAlignment.MiddleRight).Content = keys[i].GetLocalizedOrKey();
            sliders[i] = SettingRows.SliderWidget(card, new Vector2(340f, 32f), 0f, 1f, false);
            UiParts.Centered(sliders[i].GameObject, new Vector2(90f, y), new Vector2(340f, 32f));
        }

        var picker = card.AddComponent<HsvColorPicker>(p =>
        {
            p.HueSlider = sliders[0];
            p.SaturationSlider = sliders[1];
            p.ValueSlider = sliders[2];
            p.Preview = previewImage;
        });
        var buttonSize = new Vector2(220f, 70f);
        var set = UiParts.Button(card, "SetButton", Vector2.Zero, buttonSize, Theme.Button);
        UiParts.LabelOf(set).Content = "Settings_ColorPicker_Set".GetLocalizedOrKey();
        var cancel = UiParts.Button(card, "CancelButton", Vector2.Zero, buttonSize, Theme.SecondaryButton);
        UiParts.LabelOf(cancel).Content = "Settings_ColorPicker_Cancel".GetLocalizedOrKey();
        // Cancel comes first and Set second. Two widths of 220 and the gap of 40 make 480, which
        // fits the 620-wide card.
        UiLayout.Row([UiParts.RectOf(cancel).Inside(Edge.Bottom, 20f, buttonSize), UiParts.RectOf(set).Inside(Edge.Bottom, 20f, buttonSize)], 40f);
        var dialog = root.AddComponent<ColorPickerDialogController>(d => d.ColorPicker = picker);
        set.OnClick.AddListener(dialog.OnSetButtonClicked);
        cancel.OnClick.AddListener(dialog.OnCancelButtonClicked);
        return dialog;
    }

    /// <summary>
    /// Builds the dialog without any image-set page; pages are made later through the PageTemplate
    /// delegate. The overlay passed in serves this dialog's own tour.
    /// </summary>
    private static PaiImageSetSelectDialogController ImageSetDialog(MarkerHelpController overlay)
    {
        var canvasObject = new GameObject("PaiImageSetDialogCanvas");
        // Kept in a variable because the carousel's sizer needs this canvas.
        var canvas = canvasObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(720f, 1280f);
            c.MatchWidthOrHeight = 0.5f;
            c.SortOrder = DialogCanvasSortOrder;
        });

        // Full screen, so the carousel's neighbouring pages lie outside the view.
        var root = UiParts.Stretched("PaiImageSetSelectDialog", canvasObject, Theme.PageBackground);
        root.SetActive(false);
        var bar = new GameObject("Bar", root);
        bar.AddComponent<RectTransform>().Band(Edge.Top, BarHeight);
        bar.AddComponent<Image>(i => i.Color = Theme.TitleBar);
        UiParts.Label(bar, "Title", Vector2.Zero, new Vector2(600f, 64f), Theme.TitleText, Theme.TextOnDark, "Settings_PaiImageSetDialog_Title");

        var viewport = new GameObject("Viewport", root);
        // The bottom padding leaves room for the buttons: 80 high with an inset of 20 reaches 100,
        // so 20 stays free above them.
        viewport.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(0f, 0f, BarHeight, 120f)));
        var strip = new GameObject("Carousel", viewport);
        var stripRect = strip.AddComponent<RectTransform>();
        // Both anchors have x = 0 and the pivot is on the left, so the strip follows the
        // viewport's height but has its own width, which extends to the right.
        stripRect.AnchorMin = new Vector2(0f, 0f);
        stripRect.AnchorMax = new Vector2(0f, 1f);
        stripRect.Pivot = new Vector2(0f, 0.5f);
        strip.AddComponent<HorizontalLayoutGroup>();
        strip.AddComponent<SwipeGesture>();
        var carousel = strip.AddComponent<InfinitTurnPage>();
        var sizer = strip.AddComponent<CarouselSizer>(s => s.Canvas = canvas);

        var arrowSize = new Vector2(72f, 120f);
        var left = UiParts.Button(root, "ToLIndicator", Vector2.Zero, arrowSize, Theme.SecondaryButton, Theme.ScreenTitleText);
        UiParts.LabelOf(left).Content = "<";
        UiParts.RectOf(left).Inside(Edge.Left, 12f, arrowSize);
        var right = UiParts.Button(root, "ToRIndicator", Vector2.Zero, arrowSize, Theme.SecondaryButton, Theme.ScreenTitleText);
        UiParts.LabelOf(right).Content = ">";
        UiParts.RectOf(right).Inside(Edge.Right, 12f, arrowSize);

        var buttonSize = new Vector2(260f, 80f);
        var select = UiParts.Button(root, "SelectButton", Vector2.Zero, buttonSize, Theme.Button);
        UiParts.LabelOf(select).Content = "Settings_PaiImageSetDialog_Select".GetLocalizedOrKey();
        var cancel = UiParts.Button(root, "CancelButton", Vector2.Zero, buttonSize, Theme.SecondaryButton);
        UiParts.LabelOf(cancel).Content = "Settings_PaiImageSetDialog_Cancel".GetLocalizedOrKey();
        UiLayout.Row([UiParts.RectOf(cancel).Inside(Edge.Bottom, 20f, buttonSize), UiParts.RectOf(select).Inside(Edge.Bottom, 20f, buttonSize)], 40f);

        var tour = MarkerHelpTour.Create(ImageSetTourName, overlay);
        var toggleStep = tour.AddStep("Exclude", MarkerHelpResourceType.Normal, null, "Settings_ImageSetTour_0");
        // The toggle this step points at is part of an image-set page and does not exist yet, so
        // the step is created with a null target and marked to receive one later.
        toggleStep.IsNeedToSetTargetLater = true;

        var dialog = root.AddComponent<PaiImageSetSelectDialogController>(d =>
        {
            d.InfinitTurnPage = carousel;
            d.SelectButton = select;
            d.MarkerHelpTour = tour;
            // A delegate rather than a finished page: each call builds a new page under the given
            // parent.
            d.PageTemplate = parent => ImageSetPage(parent, sizer);
        });
        select.OnClick.AddListener(dialog.OnSelectButtonClicked);
        cancel.OnClick.AddListener(dialog.OnCancelButtonClicked);
        left.OnClick.AddListener(dialog.OnToLIndicatorClicked);
        right.OnClick.AddListener(dialog.OnToRIndicatorClicked);
        return dialog;
    }

    /// <summary>
    /// Builds one carousel page with empty title, picture and description, and returns the
    /// controller that holds those parts.
    /// </summary>
    private static PaiImageSetPanelController ImageSetPage(GameObject parent, CarouselSizer sizer)
    {
        var page = new GameObject("PaiImageSetPanel", parent);
        // The size is read from the sizer when the page is made, not when the scene is built.
        page.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(sizer.PageWidth, sizer.PageHeight));
        var column = new GameObject("Column", page);
        // A width of 540 leaves 180 of the 720 reference width for the two arrows, which need 84
        // each: an inset of 12 plus 72.
        column.AddComponent<RectTransform>().Strip(540f);
        var titleText = UiParts.FillLabel(column, "TitleText", Theme.TitleText, Theme.TitleBar);
        titleText.RectTransform.Band(Edge.Top, 56f, 10f);
        var image = new GameObject("PaiImageSetImage", column);
        // The picture takes what the bands leave. The title ends at 10 + 56 = 66, so 76 leaves a
        // gap of 10; the description's top is at 70 + 130 = 200 from the bottom, so 210 does the
        // same. Changing a band's height means changing this padding too.
        image.AddComponent<RectTransform>().Fill(new LayoutPadding(0f, 0f, 76f, 210f));
        var picture = image.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var descriptionText = UiParts.FillLabel(column, "DescriptionText", Theme.CaptionText, Theme.Text, wrap: true);
        descriptionText.RectTransform.Band(Edge.Bottom, 130f, 70f);
        var toggleObject = new GameObject("ExcludedRandomSelectionToggle", column);
        // Ends at 6 + 56 = 62 from the bottom, 8 below the description, which starts at 70.
        toggleObject.AddComponent<RectTransform>().Band(Edge.Bottom, 56f, 6f);
        toggleObject.AddComponent<Image>(i => i.Color = Theme.ToggleOff);
        var mark = new GameObject("Checkmark", toggleObject);
        // The inset of 3 lets the toggle's own colour show as a frame around the mark when it is
        // on.
        mark.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(3f, 3f, 3f, 3f)));
        var markImage = mark.AddComponent<Image>(i =>
        {
            i.Color = Theme.ToggleOnWarm;
            i.RaycastTarget = false;
        });
        UiParts.FillLabel(toggleObject, "Label", Theme.CaptionText, Theme.Text).Content = "Settings_PaiImageSetDialog_Exclude".GetLocalizedOrKey();
        var toggle = toggleObject.AddComponent<Toggle>(t => t.Checkmark = markImage);
        return page.AddComponent<PaiImageSetPanelController>(p =>
        {
            p.TitleText = titleText;
            p.PaiImageSetImage = picture;
            p.DescriptionText = descriptionText;
            p.ExcludedRandomSelectionToggle = toggle;
        });
    }
}
