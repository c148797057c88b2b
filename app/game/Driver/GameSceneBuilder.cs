/*
 * Puts the play screen together in code and connects its parts, once SceneRegistry runs the Build
 * that Register handed it. Build makes the board first, then the panels, the tours and the menu.
 * The private helpers each create one object tree, wire its buttons to its controller and return
 * that controller. Build passes most of these controllers to the GameManager it adds last, while
 * the award panel and the menu reach the base's manager through the ConfigureManager callback. No
 * state is kept between calls beyond fixed sizes and slot shares, so the order inside Build
 * matters: each step uses objects made by earlier ones.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Awards;
using TessaroApp.Game.Board;
using TessaroApp.Game.Panels;
using TessaroApp.Game.Result;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;
using TessaroCore.Ports;

namespace TessaroApp.Game.Driver;

/// <summary>
/// Builds the game scene's screens over its base: the board, the two in-game panels on the band beside it (the
/// vertical one for landscape sizes, the horizontal one for portrait sizes) with the shared menu button, the start
/// signal, the result panel and the award panel, and the <see cref="GameManager"/> on the scene object.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The sort order of the panels' canvas: above the board, below the result and the dialogs.</summary>
    public const int PanelCanvasSortOrder = 10;

    /// <summary>The sort order of the result and award panels' canvas: above the in-game panels, below the dialogs.</summary>
    public const int ResultCanvasSortOrder = 20;

    private const float CardFrame = 5f;
    private static readonly Vector2 s_cardButtonSize = new(280f, 76f);

    // Slots of the vertical panel from the top, and of the horizontal panel from the left, as shares of its length.
    private static readonly float[] s_verticalSlots = [0.10f, 0.11f, 0.07f, 0.09f, 0.20f, 0.20f, 0.20f];
    /// <summary>
    /// These shares add up to 1, because the horizontal panel has no gaps. The vertical ones add up
    /// to 0.97, which leaves 0.03 for six gaps of 0.005. Both arrays need seven entries in the same
    /// order, since BuildPanel picks its slots by index.
    /// </summary>
    private static readonly float[] s_horizontalSlots = [0.12f, 0.18f, 0.12f, 0.10f, 0.16f, 0.16f, 0.16f];

    /// <summary>Adds the scene's builder (once).</summary>
    public static void Register() => SceneRegistry.AddScreenBuilder(Shell.Scenes.Scene.Game, Build);

    /// <summary>Builds the screens of the game scene over <paramref name="sceneBase"/>.</summary>
    public static void Build(SceneBase sceneBase)
    {
        ArgumentNullException.ThrowIfNull(sceneBase);

        // The base's backdrop and caption would cover the board, which the board camera draws below the UI.
        foreach (var child in sceneBase.Canvas.GameObject.Children)
        {
            // Only the children present at this moment are switched off. The panels made below get
            // canvases of their own, so they are not affected.
            child.SetActive(false);
        }

        // Comes first because the tour and the GameManager both take references from the returned
        // board.
        var board = BoardBuilder.Build();

        var panelCanvasObject = new GameObject("GameUiCanvas");
        var panelCanvas = panelCanvasObject.AddComponent<Canvas>(c => c.SortOrder = PanelCanvasSortOrder);

        // There is a single menu button for both panels. It starts directly under the canvas, and
        // GameUiBandLayout.OnEnable moves it into the menu slot of the panel being enabled and
        // sets its text size there, so its parent and font size are not fixed here.
        var menuButtonObject = new GameObject("MenuButton", panelCanvasObject);
        menuButtonObject.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(4f, 4f, 4f, 4f)));
        menuButtonObject.AddComponent<Image>(i => i.Color = Theme.MenuButton);
        var menuButton = menuButtonObject.AddComponent<Button>();
        var menuLabel = UiParts.FillLabel(menuButtonObject, "Text", Theme.NoteText, Theme.TextOnDark);
        menuLabel.Content = "GameUi_MenuButton_Text".GetLocalized() ?? "Menu";

        var vertical = BuildPanel(panelCanvasObject, panelCanvas, menuButtonObject, isVertical: true);
        var horizontal = BuildPanel(panelCanvasObject, panelCanvas, menuButtonObject, isVertical: false);
        // The scene starts with the vertical panel shown. Activating the horizontal one later runs
        // its layout's OnEnable, which fetches the menu button.
        horizontal.GameObject.SetActive(false);

        var signal = BuildStartSignal(panelCanvasObject);

        var resultCanvasObject = new GameObject("ResultCanvas");
        resultCanvasObject.AddComponent<Canvas>(c => c.SortOrder = ResultCanvasSortOrder);
        var result = BuildResultPanel(resultCanvasObject);
        var award = BuildAwardPanel(resultCanvasObject);

        var overlay = Screens.Help.HelpOverlay.Create();
        // The steps mark widgets of the horizontal panel, so that panel and the menu button must
        // exist by now. The overlay is shared with the game menu's tour built further down.
        var tour = GameTour.Build(overlay, horizontal, menuButtonObject.GetComponent<RectTransform>());
        // Passes the method, not its result, so the tiles are looked up whenever the tour asks and
        // not while the scene is being built.
        tour.KeepClear = board.PaiManager.GetScreenRectsOfTilesOnShow;
        // The band holds what the tour marks and explains: the panel stays on the board's side of it.
        var bands = new[] { horizontal, vertical }.Select(p => p.GameObject.GetComponent<RectTransform>()).ToArray();
        // The two band rectangles are collected once, but the room beside them is worked out at
        // each call, after the layout may have resized them.
        tour.PanelRoom = () => Screens.Help.HelpOverlay.RoomBesideBars(bands);
        var menu = Menu.GameMenuPanel.Create();

        // Kept in a local because the new callback replaces the property; reading the property
        // inside the callback would make it call itself without end.
        var previous = sceneBase.ConfigureManager;
        sceneBase.ConfigureManager = m =>
        {
            // The earlier callback runs first, and the assignments after it fill only what is
            // still null, so a controller it has already set stays in place.
            previous?.Invoke(m);
            m.AwardPanelController ??= award;
            m.GameMenuController ??= menu;
        };

        // Added after the board, panels and tour, because the setup hands all of them over. The
        // overlay's canvas scale is read when the room is asked for, with 1 used if there is no
        // text panel or canvas.
        var manager = sceneBase.ManagerObject.AddComponent<GameManager>(g =>
        {
            g.PaiManager = board.PaiManager;
            g.GameInputManager = board.GameInputManager;
            g.ResultPanelController = result;
            g.VerticalGameUiPanelController = vertical;
            g.HorizontalGameUiPanelController = horizontal;
            g.StartSignalController = signal;
            g.MenuButton = menuButton;
            g.GameMarkerHelpTour = tour;
            // Where the window leaves no side of the demonstration board wide enough for the tour's panel, the board makes that room.
            g.TourRoomBesideBoard = (area, room) =>
                Screens.Help.HelpOverlay.RoomNeededBeside(area, room, overlay.TextPanel?.Canvas?.Scale ?? 1f);
            g.GameMenuMarkerHelpTour = Menu.GameMenuTour.Build(overlay);
        });
        // Can only be connected here, as the handler belongs to the manager just created.
        menuButton.OnClick.AddListener(manager.OnMenuButtonClicked);
    }

    private static GameUiPanelController BuildPanel(GameObject canvasObject, Canvas canvas, GameObject menuButton, bool isVertical)
    {
        var root = new GameObject(isVertical ? "VerticalGameUiPanel" : "HorizontalGameUiPanel", canvasObject);
        // Gets no size or position here: GameUiBandLayout.Fit sets the band when enabled and again
        // at every LateUpdate, so a placement made here would be overwritten.
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>(i => i.Color = Theme.Band);
        var slots = isVertical ? s_verticalSlots : s_horizontalSlots;
        var font = isVertical ? Theme.NarrowBandText : Theme.BandText;
        // The index fixes the use of each slot: 0 menu button, 1 difficulty, 2 elapsed time, 3
        // removal count, 4 hint, 5 step back, 6 stuck check. Reordering the shares means changing
        // the indexes below as well.
        var slotObjects = new GameObject[slots.Length];
        var start = 0f;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = new GameObject($"Slot{i}", root);
            var rect = slot.AddComponent<RectTransform>();
            var end = start + slots[i];
            if (isVertical)
            {
                // Vertical anchors count up from the bottom while the slots run down from the top,
                // hence the subtraction from 1. Slot 1 starts at 0.105 and ends at 0.215, so its
                // anchors run from 0.785 to 0.895.
                rect.SetAnchors(new Vector2(0f, 1f - end), new Vector2(1f, 1f - start));
            }
            else
            {
                rect.SetAnchors(new Vector2(start, 0f), new Vector2(end, 1f));
            }

            rect.SizeDelta = Vector2.Zero;
            slotObjects[i] = slot;
            // With the gap, the last vertical slot ends at 0.97 + 6 × 0.005 = 1, exactly at the
            // panel's lower end. A larger gap or share would push the stuck check button out of
            // the band.
            start = end + (isVertical ? 0.005f : 0f);
        }

        // The longest difficulty name may wrap, but its longest word must still fit the vertical band with a margin
        // on either side, clear of the window's edge.
        var difficulty = UiParts.FillLabel(slotObjects[1], "DifficultyText", isVertical ? font - 2f : font, Theme.TextOnDark);
        difficulty.RectTransform.Stretch(new LayoutPadding(4f, 4f, 0f, 0f));
        difficulty.Wrap = true;
        var time = UiParts.FillLabel(slotObjects[2], "ElapsedTimeText", font + 2f, Theme.TextOnDark);
        var count = UiParts.FillLabel(slotObjects[3], "RemovalCountText", font, Theme.TextOnDark);
        var hint = AidButton(slotObjects[4], "ShowHintButton", font);
        var back = AidButton(slotObjects[5], "StepBackButton", font);
        var check = AidButton(slotObjects[6], "CheckStuckButton", font);
        var elapsed = slotObjects[2].AddComponent<ElapsedTimeDisplayController>(e => e.Text = time);
        root.AddComponent<GameUiBandLayout>(b =>
        {
            b.IsVertical = isVertical;
            b.Canvas = canvas;
            b.MenuButton = menuButton;
            b.MenuSlot = slotObjects[0];
            b.MenuFontSize = font + 3f;
        });
        var panel = root.AddComponent<GameUiPanelController>(p =>
        {
            p.ShowHintButton = hint;
            p.StepBackButton = back;
            p.CheckStuckButton = check;
            p.DifficultyText = difficulty;
            p.RemovalCountText = count;
            p.ElapsedTimeDisplayController = elapsed;
        });
        // The listeners need the finished controller, so they are attached after it is added,
        // while the controller already holds the buttons.
        hint.OnClick.AddListener(panel.ShowHintButtonClicked);
        back.OnClick.AddListener(panel.StepBackButtonClicked);
        check.OnClick.AddListener(panel.CheckStuckButtonClicked);
        return panel;
    }

    private static Button AidButton(GameObject slot, string name, float font)
    {
        var o = new GameObject(name, slot);
        o.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(4f, 4f, 4f, 4f)));
        o.AddComponent<Image>(i => i.Color = Theme.Button);
        var button = o.AddComponent<Button>();
        // The label gets no content here. It wraps so that longer wording takes more lines instead
        // of running out of a narrow slot.
        UiParts.FillLabel(o, "Text", font, Theme.TextOnDark, wrap: true);
        return button;
    }

    private static StartSignalController BuildStartSignal(GameObject canvasObject)
    {
        var root = new GameObject("StartSignal", canvasObject);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var panel = UiParts.Box(root, "Panel", Vector2.Zero, new Vector2(560f, 180f));
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Dimmer;
            // Neither the box nor its text takes presses, and the stretched root has no image, so
            // the signal does not block the board while it shows.
            i.RaycastTarget = false;
        });
        var text = UiParts.FillLabel(panel.GameObject, "Text", Theme.DisplayText, Theme.Signal);
        text.RaycastTarget = false;
        // Switched off before the controller is added, so the signal stays hidden until something
        // activates the root.
        root.SetActive(false);
        return root.AddComponent<StartSignalController>(s =>
        {
            s.BasePanel = panel.GameObject;
            s.Text = text;
            s.InitialColor = Theme.Signal;
        });
    }

    private static ResultPanelController BuildResultPanel(GameObject canvasObject)
    {
        var root = new GameObject("ResultPanel", canvasObject);
        root.AddComponent<RectTransform>(r => r.Stretch());
        // The dimmer takes every press, so nothing behind the panel can be tapped while it shows.
        root.AddComponent<Image>(i => i.Color = Theme.LightDimmer);
        // Content is placed on the card, while the controller receives the surrounding frame as
        // its base panel, so the border belongs to what it handles.
        var (frame, card) = UiParts.FramedCard(root, new Vector2(1000f, 560f), CardFrame, Theme.CardBorder);
        var title = UiParts.FillLabel(card, "Title", Theme.HeadlineText, Theme.CardBorder);
        title.RectTransform.Band(Edge.Top, 80f, 30f, 30f, 30f);

        // The message on the left, the picture on the right.
        var message = UiParts.FillLabel(card, "Message", Theme.BodyText, Theme.Text);
        message.Wrap = false;
        message.Alignment = TextAlignment.MiddleLeft;
        message.LineSpacing = 1.35f;
        var contentSize = new Vector2(460f, 300f);
        message.RectTransform.Centre(contentSize, new Vector2(0f, 10f));
        var imageObject = new GameObject("Image", card);
        var imageRect = imageObject.AddComponent<RectTransform>().Centre(contentSize, new Vector2(0f, 10f));
        // Both parts were centred on the same spot, and the row now sets them side by side. It is
        // 460 + 20 + 460 = 940 units wide inside the 1000 unit card, and with its centre at -5 it
        // runs from -475 to 465.
        UiLayout.Row([message.RectTransform, imageRect], 20f, centreX: -5f);
        var image = imageObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        var menu = CardButton(card, "MenuButton", Theme.MenuButton);
        UiParts.LabelOf(menu).Content = "GameUi_MenuButton_Text".GetLocalized() ?? "Menu";
        var action = CardButton(card, "ActionButton", Theme.Button);
        // CardButton puts both buttons at the same place on the bottom edge, so this step is what
        // separates them: 280 + 60 + 280 makes a row of 620 units.
        UiLayout.Row([UiParts.RectOf(menu), UiParts.RectOf(action)], 60f);
        root.SetActive(false);
        var controller = root.AddComponent<ResultPanelController>(r =>
        {
            r.BasePanel = frame;
            r.Title = title;
            r.Message = message;
            r.Image = image;
            // The action button's label goes to the controller because its wording is not set
            // here, unlike the menu button's.
            r.ActionButtonText = UiParts.LabelOf(action);
        });
        menu.OnClick.AddListener(controller.OnMenuButtonClick);
        action.OnClick.AddListener(controller.OnActionButtonClick);
        return controller;
    }

    private static AwardPanelController BuildAwardPanel(GameObject canvasObject)
    {
        var root = new GameObject("AwardPanel", canvasObject);
        root.AddComponent<RectTransform>(r => r.Stretch());
        root.AddComponent<Image>(i => i.Color = Theme.LightDimmer);
        var (frame, card) = UiParts.FramedCard(root, new Vector2(820f, 500f), CardFrame, Theme.CardBorder);
        var ribbon = UiParts.Panel(card, "Ribbon", Vector2.Zero, Vector2.Zero, Theme.Award, blocksInput: false);
        ribbon.RectTransform.Band(Edge.Top, 100f);
        var heading = UiParts.FillLabel(ribbon.GameObject, "Heading", Theme.BannerText, Theme.TextOnDark);
        heading.Content = "AwardPanel_Title_Text".GetLocalized() ?? string.Empty;
        var message = UiParts.FillLabel(card, "Message", Theme.LargeButtonText, Theme.Text, wrap: true);
        message.RectTransform.Band(Edge.Top, 170f, 110f, 40f, 40f);
        var date = UiParts.FillLabel(card, "DateTimeText", Theme.LabelText, Theme.Text);
        date.RectTransform.Band(Edge.Top, 40f, 285f, 40f, 40f);
        var copyRight = UiParts.FillLabel(card, "CopyRight", Theme.SmallText, Theme.CardBorder);
        copyRight.RectTransform.Band(Edge.Top, 36f, 337f, 40f, 40f);
        var ok = CardButton(card, "OkButton", Theme.Button, bottom: 22f);
        UiParts.LabelOf(ok).Content = "AwardPanel_OkButton_Text".GetLocalized() ?? "OK";
        root.SetActive(false);
        var controller = root.AddComponent<AwardPanelController>(a =>
        {
            // The message, date and last line have no text yet, so the controller gets their
            // labels to fill.
            a.BasePanel = frame;
            a.Message = message;
            a.DateTimeText = date;
            a.CopyRight = copyRight;
        });
        ok.OnClick.AddListener(controller.OnOkButtonClick);
        return controller;
    }

    // A button of the result and award cards, on the card's bottom edge.
    private static Button CardButton(GameObject card, string name, Color color, float bottom = 24f)
    {
        var button = UiParts.Button(card, name, Vector2.Zero, s_cardButtonSize, color);
        // The zero position given at creation is only provisional; this sets the final place, with
        // the bottom argument as the distance from the card's lower edge.
        UiParts.RectOf(button).Inside(Edge.Bottom, bottom, s_cardButtonSize);
        UiParts.LabelOf(button).RectTransform.Fill();
        return button;
    }
}
