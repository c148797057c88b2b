/*
 * Assembles the title screen in code, once per call of Build, and hands the finished pieces to the
 * TitleManager that runs them. Build makes the canvas first, then the two table panels, then the
 * overlay that the start dialog and the tours need, and only then the manager and the click
 * listeners, because each step uses objects from the steps before it. The panel methods return the
 * card's rectangle for layout and tours and pass the controllers back as out parameters. Both
 * tables take their rows from one list of days and their cells from Columns, so column widths,
 * header keys and cell indexes have to stay in step.
 */
using System.Globalization;
using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Awards;
using TessaroApp.Game.Menu;
using TessaroApp.Screens.Challenge;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.Records;
using TessaroApp.Screens.StartDialog;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;
using TessaroCore.Tools;

namespace TessaroApp.Screens.Title;

/// <summary>
/// Builds the title screen over the scene's base: the heading column with the name and the start, challenge and
/// menu buttons, the records panel with its filters, the challenge panel, the start dialog and the menu panel,
/// with <see cref="TitleManager"/> beside the scene's base.
/// </summary>
public static class TitleSceneBuilder
{
    /// <summary>Size of the heading column.</summary>
    public static readonly Vector2 HeadingSize = new(380f, 520f);

    /// <summary>Size of each of the two panels.</summary>
    public static readonly Vector2 PanelSize = new(860f, 340f);

    /// <summary>Height of one table row of the records panel.</summary>
    public const float RowHeight = 30f;

    /// <summary>Height of one table row of the challenge panel, which also holds the summary line.</summary>
    public const float ChallengeRowHeight = 28f;

    private static readonly Vector2 s_buttonSize = new(360f, 80f);
    /// <summary>
    /// The nine widths add up to 860, the full PanelSize.X, so widening one column means narrowing
    /// another. The order is that of the header keys and of the cells[0] to cells[8] assignments in
    /// BuildRecordPanel.
    /// </summary>
    private static readonly float[] s_recordColumns = [120f, 70f, 70f, 90f, 100f, 100f, 100f, 100f, 110f];
    /// <summary>
    /// Matched to the widths by index. The header loop counts the widths, so a missing key throws
    /// an index error and a surplus key is ignored.
    /// </summary>
    private static readonly string[] s_recordHeaders =
    [
        "Record_Column_Date", "Record_Column_ClearCount", "Record_Column_PlayCount", "Record_Column_ClearRate",
        "Record_Column_ClearStreak", "Record_Column_ClearTime1st", "Record_Column_ClearTime2nd",
        "Record_Column_ClearTime3rd", "Record_Column_ClearTimeAve",
    ];

    /// <summary>
    /// Ten widths, again 860 in total, in the order of the challenge header keys and of cells[0] to
    /// cells[9] in BuildChallengePanel.
    /// </summary>
    private static readonly float[] s_challengeColumns = [64f, 138f, 100f, 56f, 62f, 62f, 74f, 62f, 140f, 102f];
    private static readonly string[] s_challengeHeaders =
    [
        "TodaysChallenge_Column_Day", "TodaysChallenge_Column_Size", "TodaysChallenge_Column_Difficulty",
        "TodaysChallenge_Column_Participant", "TodaysChallenge_Column_ClearRateFirst", "TodaysChallenge_Column_ClearRate",
        "TodaysChallenge_Column_ClearTimeFirst", "TodaysChallenge_Column_ClearTime", "TodaysChallenge_Column_Result",
        "TodaysChallenge_Column_MyClearTime",
    ];

    /// <summary>
    /// Shared by both tables, top row first, with the total last. The length also sets the height:
    /// the eighth record row ends at y -155 and the card at -170, so a ninth row of 30 would run
    /// past the card's edge.
    /// </summary>
    private static readonly DaysAgoIndex[] s_days =
    [
        DaysAgoIndex.Today, DaysAgoIndex.DaysAgo1, DaysAgoIndex.DaysAgo2, DaysAgoIndex.DaysAgo3,
        DaysAgoIndex.DaysAgo4, DaysAgoIndex.DaysAgo5, DaysAgoIndex.DaysAgo6, DaysAgoIndex.Sum,
    ];

    /// <summary>Builds the screens of the title scene over <paramref name="sceneBase"/>.</summary>
    public static void Build(SceneBase sceneBase)
    {
        var canvasObject = new GameObject("TitleCanvas");
        var canvas = canvasObject.AddComponent<Canvas>(c => c.SortOrder = 1);
        var background = new GameObject("Background", canvasObject);
        background.AddComponent<RectTransform>(r => r.Stretch());
        // The theme colour only serves until TitleManager.ApplyBackgroundColor sets the player's
        // own colour. The image is stretched over the canvas, so it is kept out of raycasts and
        // does not take pointer input.
        var backgroundImage = background.AddComponent<Image>(i =>
        {
            i.Color = Theme.Background;
            i.RaycastTarget = false;
        });

        var heading = UiParts.Box(canvasObject, "Heading", Vector2.Zero, HeadingSize);
        UiParts.Label(heading.GameObject, "Name", Vector2.Zero, Vector2.Zero, Theme.DisplayText, Theme.TextOnDark, "Title_Name")
            .RectTransform.Inside(Edge.Top, 5f, new Vector2(HeadingSize.X, 110f));
        UiParts.Label(heading.GameObject, "Subtitle", Vector2.Zero, Vector2.Zero, Theme.CaptionText, Theme.TextOnDark, "Title_Subtitle")
            .RectTransform.Inside(Edge.Top, 115f, new Vector2(HeadingSize.X, 40f));
        var start = UiParts.Button(heading.GameObject, "StartButton", Vector2.Zero, s_buttonSize, "Title_StartButton", Theme.Button, Theme.LargeButtonText);
        var challenge = UiParts.Button(heading.GameObject, "ChallengeButton", Vector2.Zero, s_buttonSize, "Title_ChallengeButton", Theme.Button, Theme.LargeButtonText);
        // Starts out unusable, because whether the challenge can be tried is not checked here.
        // TitleManager.Mediate switches it on when there is no play restriction and the selected
        // challenge type can still be tried.
        challenge.Interactable = false;
        var menuButton = UiParts.Button(heading.GameObject, "MenuButton", Vector2.Zero, s_buttonSize, "Title_MenuButton", Theme.SecondaryButton, Theme.LargeButtonText);
        UiLayout.Column([UiParts.RectOf(start), UiParts.RectOf(challenge), UiParts.RectOf(menuButton)], 25f, centreY: -75f);

        var records = BuildRecordPanel(canvasObject, out var recordPanel, out var sizeFilter, out var difficultyFilter);
        var challengeArea = BuildChallengePanel(canvasObject, out var challengePanel, out var challengeType);

        // One overlay is shared by the start dialog and the four tours, so it has to exist before
        // any of them is built.
        var overlay = HelpOverlay.Create();
        var startDialog = StartDialogBuilder.Build(canvasObject, overlay);
        var menu = GameMenuPanel.Create();
        var award = BuildAwardPanel(canvasObject);
        var thanks = TitleTours.BuildThanksDownload(overlay);
        var titleTour = TitleTours.BuildTitleScene(overlay, start.GameObject.GetComponent<RectTransform>()!, challenge.GameObject.GetComponent<RectTransform>()!,
            records, sizeFilter.GameObject.GetComponent<RectTransform>()!, challengeArea, menuButton.GameObject.GetComponent<RectTransform>()!);
        var menuTour = TitleTours.BuildTitleMenu(overlay);
        var challengeTour = TitleTours.BuildTodaysChallenge(overlay);
        // The heading and both panels were created at position zero, so they would lie on top of
        // each other until this component places them.
        canvasObject.AddComponent<TitleLayout>(l =>
        {
            l.Canvas = canvas;
            l.Heading = heading;
            l.Records = records;
            l.Challenge = challengeArea;
        });

        // The scene's ManagerBase is added only after the screens are built, so the menu and award
        // panels cannot be assigned to it now and go in through this callback. The earlier
        // callback is kept and run first; dropping it would lose whatever setup it does, and these
        // two assignments win if both set the same property.
        var previous = sceneBase.ConfigureManager;
        sceneBase.ConfigureManager = m =>
        {
            previous?.Invoke(m);
            m.GameMenuController = menu;
            m.AwardPanelController = award;
        };
        // The references are set in the configuring callback because TitleManager.Awake subscribes
        // to the three dropdowns without a null check. The manager goes on the scene's own object
        // because it looks up ManagerBase there.
        var title = sceneBase.ManagerObject.AddComponent<TitleManager>(t =>
        {
            t.StartButton = start;
            t.ChallengeButton = challenge;
            t.MenuButton = menuButton;
            t.RecordPanelManager = recordPanel;
            t.StageSizeDropdownController = sizeFilter;
            t.DifficultyDromdownController = difficultyFilter;
            t.ChallengePanelManager = challengePanel;
            t.ChallengeTypeDropdownController = challengeType;
            t.StartDialogController = startDialog;
            t.TitleSceneMarkerHelpTour = titleTour;
            t.TitleMenuMarkerHelpTour = menuTour;
            t.ThanksDownloadTour = thanks;
            t.TodaysChallengeTour = challengeTour;
            t.BackgroundImage = backgroundImage;
        });
        // The listeners are added last because they need the finished manager. Each handler starts
        // an asynchronous flow through Flow.Run and returns to the click at once.
        start.OnClick.AddListener(title.OnStartButtonClicked);
        challenge.OnClick.AddListener(title.OnChallengeButtonClick);
        menuButton.OnClick.AddListener(title.OnMenuButtonClicked);
    }

    /// <summary>
    /// Builds the card with its caption, filters, header and one row per entry of s_days. It only
    /// lays out and connects the cells; TitleManager has the values filled in later through
    /// RecordPanelManager.Reflesh.
    /// </summary>
    private static RectTransform BuildRecordPanel(
        GameObject parent,
        out RecordPanelManager panel,
        out StageSizeDropdownController sizeFilter,
        out DifficultyDropdownController difficultyFilter)
    {
        var card = UiParts.Panel(parent, "RecordPanel", Vector2.Zero, PanelSize, Theme.Card);
        var o = card.GameObject;
        // The height of the middle of the caption line, measured from the card's centre: the line
        // is pinned 6 below the top edge and is 40 tall, so its middle is 26 down, at 170 - 26 =
        // 144.
        var top = (PanelSize.Y / 2f) - 26f;
        // The caption on the left of the top line, the two filters on its right.
        UiParts.Label(o, "Caption", Vector2.Zero, Vector2.Zero, Theme.LabelText, Theme.Text, "Record_Title_Label", TextAlignment.MiddleLeft)
            .RectTransform.Pin(Edge.TopLeft, new Vector2(240f, 40f), new Vector2(10f, -6f));
        sizeFilter = UiParts.Dropdown(o, "StageSizeFilter", Vector2.Zero, new Vector2(300f, 40f), Theme.NoteText).AddComponent<StageSizeDropdownController>();
        // The offset leaves room for the difficulty filter, which takes up 10 to 210 from the
        // right edge; starting at 220 keeps a gap of 10 between the two.
        UiParts.RectOf(sizeFilter).Pin(Edge.TopRight, new Vector2(300f, 40f), new Vector2(-220f, -6f));
        difficultyFilter = UiParts.Dropdown(o, "DifficultyFilter", Vector2.Zero, new Vector2(200f, 40f), Theme.NoteText).AddComponent<DifficultyDropdownController>();
        UiParts.RectOf(difficultyFilter).Pin(Edge.TopRight, new Vector2(200f, 40f), new Vector2(-10f, -6f));

        var headerY = top - 44f;
        var headers = Columns(o, "Header", headerY, s_recordColumns, Theme.TableHeaderText, Theme.MutedText);
        for (var i = 0; i < headers.Length; i++)
        {
            // A local copy gives each closure its own key. The loop variable is shared by all
            // passes, so a closure that read it after the loop would index past the end of the
            // array.
            var key = s_recordHeaders[i];
            headers[i].GameObject.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        }

        var manager = o.AddComponent<RecordPanelManager>();
        var days = s_days;
        for (var r = 0; r < days.Length; r++)
        {
            // The header occupies the first line, hence r + 1: with headerY at 100, row 0 is
            // centred at 70 and row 7 at -140.
            var y = headerY - ((r + 1) * RowHeight);
            // Even rows are shaded to form stripes. The total is at index 7, which is odd, so it
            // needs its own test, and it gets a different colour.
            if (r % 2 == 0 || days[r] == DaysAgoIndex.Sum)
            {
                UiParts.Panel(o, "Shade", new Vector2(0f, y), new Vector2(PanelSize.X - 16f, RowHeight), days[r] == DaysAgoIndex.Sum ? Theme.ToggleOn : Theme.RowShade, blocksInput: false);
            }

            var cells = Columns(o, $"Row{days[r]}", y, s_recordColumns, Theme.TableText, Theme.Text);
            // Columns puts the cells under a row object of their own, so the parent of the first
            // cell is that row, and the controller sits there.
            var row = cells[0].GameObject.Parent!.AddComponent<RecordUnitController>(u =>
            {
                u.DaysAgoIndex = days[r];
                u.Date = cells[0];
                u.ClearCount = cells[1];
                u.PlayCount = cells[2];
                u.ClearRate = cells[3];
                u.ClearStreak = cells[4];
                u.ClearTime1st = cells[5];
                u.ClearTime2nd = cells[6];
                u.ClearTime3rd = cells[7];
                u.ClearTimeAve = cells[8];
            });
            manager.RecordUnitControllers.Add(row);
        }

        panel = manager;
        return card.RectTransform;
    }

    /// <summary>
    /// Follows the pattern of the record panel, but with rows of 28 instead of 30, which frees the
    /// space for the summary line below the table. Its day column is bound here, since
    /// ChallengeUnitController is given no date cell.
    /// </summary>
    private static RectTransform BuildChallengePanel(GameObject parent, out ChallengePanelManager panel, out ChallengeTypeDropdownController challengeType)
    {
        var card = UiParts.Panel(parent, "ChallengePanel", Vector2.Zero, PanelSize, Theme.Card);
        var o = card.GameObject;
        var top = (PanelSize.Y / 2f) - 26f;
        UiParts.Label(o, "Caption", Vector2.Zero, Vector2.Zero, Theme.LabelText, Theme.Text, "TodaysChallenge_Title_Label", TextAlignment.MiddleLeft)
            .RectTransform.Pin(Edge.TopLeft, new Vector2(340f, 40f), new Vector2(10f, -6f));
        challengeType = UiParts.Dropdown(o, "ChallengeType", Vector2.Zero, new Vector2(300f, 40f), Theme.NoteText).AddComponent<ChallengeTypeDropdownController>();
        UiParts.RectOf(challengeType).Pin(Edge.TopRight, new Vector2(300f, 40f), new Vector2(-20f, -6f));

        var headerY = top - 44f;
        var headers = Columns(o, "Header", headerY, s_challengeColumns, Theme.DenseTableText, Theme.MutedText);
        for (var i = 0; i < headers.Length; i++)
        {
            var key = s_challengeHeaders[i];
            headers[i].GameObject.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        }

        var manager = o.AddComponent<ChallengePanelManager>();
        for (var r = 0; r < s_days.Length; r++)
        {
            // The date function below outlives this pass of the loop, so it must capture this
            // local and not r.
            var day = s_days[r];
            var y = headerY - ((r + 1) * ChallengeRowHeight);
            if (r % 2 == 0 || day == DaysAgoIndex.Sum)
            {
                UiParts.Panel(o, "Shade", new Vector2(0f, y), new Vector2(PanelSize.X - 16f, ChallengeRowHeight), day == DaysAgoIndex.Sum ? Theme.ToggleOn : Theme.RowShade, blocksInput: false);
            }

            var cells = Columns(o, $"Row{day}", y, s_challengeColumns, Theme.DenseTableText, Theme.Text, ChallengeRowHeight);
            // The total row has no date and shows a fixed label. The other rows get a function, so
            // the date is worked out from the current day when the binding asks for it; an enum
            // value of 3 on 10 March gives 3/7. The quoted slash stays a slash whatever the
            // culture's date separator is.
            cells[0].GameObject.AddComponent<LocalizedTextBinding>(l => l.Source = day == DaysAgoIndex.Sum
                ? LocalizedTextBinding.ForKey(RecordUnitController.TotalLabelKey)
                : () => CoreTime.Today.AddDays(-(int)day).ToString("M'/'d", CultureInfo.CurrentCulture));
            var row = cells[0].GameObject.Parent!.AddComponent<ChallengeUnitController>(u =>
            {
                u.DaysAgoIndex = day;
                u.Size = cells[1];
                u.Difficulty = cells[2];
                u.Participant = cells[3];
                u.ClearRateFirst = cells[4];
                u.ClearRate = cells[5];
                u.ClearTimeFirst = cells[6];
                u.ClearTime = cells[7];
                u.Result = cells[8];
                u.MyClearTime = cells[9];
            });
            manager.ChallengeUnitControllers.Add(row);
        }

        // The last row is centred 8 rows below the header and ends half a row lower, at 100 - 8.5
        // * 28 = -138. Another 16 down puts the middle of the 24-high summary at -154, so it ends
        // at -166, just inside the card's edge at -170.
        var summaryY = headerY - ((s_days.Length + 0.5f) * ChallengeRowHeight) - 16f;
        manager.ChallengeResult = UiParts.Label(o, "Summary", new Vector2(0f, summaryY), new Vector2(PanelSize.X - 20f, 24f), Theme.DenseTableText, Theme.Text);
        panel = manager;
        return card.RectTransform;
    }

    // The award panel of the title (the first-sight streak award); its texts are bound when it wakes.
    private static AwardPanelController BuildAwardPanel(GameObject parent)
    {
        var root = new GameObject("AwardPanel", parent);
        root.AddComponent<RectTransform>().Fill();
        // The dimmer lies on the root, which fills its parent, so the whole title is darkened
        // around the card.
        root.AddComponent<Image>(i => i.Color = Theme.Dimmer);
        var card = UiParts.Panel(root, "Card", Vector2.Zero, new Vector2(820f, 480f), Theme.Card).GameObject;
        UiParts.Panel(card, "Ribbon", Vector2.Zero, Vector2.Zero, Theme.Award, blocksInput: false).RectTransform.Band(Edge.Top, 100f);
        UiParts.Label(card, "Heading", Vector2.Zero, Vector2.Zero, Theme.BannerText, Theme.TextOnDark, "AwardPanel_Title_Text").RectTransform.Band(Edge.Top, 90f, 5f, 20f, 20f);
        var message = UiParts.Label(card, "Message", Vector2.Zero, Vector2.Zero, Theme.LargeButtonText, Theme.Text);
        // The message is the one text here that may run over several lines, so it gets a band of
        // 160 from 110 down; the date line starts at 275, just below its end at 270.
        message.Wrap = true;
        message.RectTransform.Band(Edge.Top, 160f, 110f, 40f, 40f);
        var date = UiParts.Label(card, "DateTimeText", Vector2.Zero, Vector2.Zero, Theme.LabelText, Theme.Text);
        date.RectTransform.Band(Edge.Top, 40f, 275f, 40f, 40f);
        var copyRight = UiParts.Label(card, "CopyRight", Vector2.Zero, Vector2.Zero, Theme.SmallText, Theme.MutedText);
        copyRight.RectTransform.Band(Edge.Top, 36f, 322f, 40f, 40f);
        var okSize = new Vector2(230f, 72f);
        var ok = UiParts.Button(card, "OkButton", Vector2.Zero, okSize, "AwardPanel_OkButton_Text", Theme.Button);
        UiParts.RectOf(ok).Inside(Edge.Bottom, 24f, okSize);
        var controller = root.AddComponent<AwardPanelController>(a =>
        {
            a.BasePanel = card;
            a.Message = message;
            a.DateTimeText = date;
            a.CopyRight = copyRight;
        });
        // Hidden until there is an award to show; TitleManager then reaches the controller through
        // ManagerBase.AwardPanelController and calls ShowAwardsAsync.
        root.SetActive(false);
        ok.OnClick.AddListener(controller.OnOkButtonClick);
        return controller;
    }

    /// <summary>A row of one-line cells across the panel, under an object of its own.</summary>
    internal static Text[] Columns(GameObject parent, string name, float y, float[] widths, float fontSize, Color color, float rowHeight = RowHeight)
    {
        var total = widths.Sum();
        var row = UiParts.Box(parent, name, new Vector2(0f, y), new Vector2(total, rowHeight)).GameObject;
        var cells = new Text[widths.Length];
        // Labels are placed by their centre, so x holds the left edge of the next cell and half a
        // width is added for each. With the record widths x starts at -430: the first cell of 120
        // is centred at -370, and the next, of 70, at -275.
        var x = -total / 2f;
        for (var i = 0; i < widths.Length; i++)
        {
            cells[i] = UiParts.Label(row, $"Cell{i}", new Vector2(x + (widths[i] / 2f), 0f), new Vector2(widths[i], rowHeight), fontSize, color);
            // A placeholder for cells without a value yet; header cells have it replaced through
            // their text binding.
            cells[i].Content = "-";
            x += widths[i];
        }

        return cells;
    }
}
