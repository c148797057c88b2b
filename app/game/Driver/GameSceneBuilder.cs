using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Awards;
using TessaroApp.Game.Board;
using TessaroApp.Game.Panels;
using TessaroApp.Game.Result;
using TessaroApp.Shell.Startup;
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

    private static readonly Color s_band = new(0.04f, 0.30f, 0.13f, 0.92f);
    private static readonly Color s_button = new(0.12f, 0.45f, 0.24f, 1f);
    private static readonly Color s_menuButton = new(0.36f, 0.30f, 0.10f, 1f);
    private static readonly Color s_card = new(0.97f, 0.96f, 0.92f, 1f);
    private static readonly Color s_cardBorder = new(0.05f, 0.26f, 0.12f, 1f);
    private static readonly Color s_ink = new(0.12f, 0.12f, 0.12f, 1f);
    private static readonly Color s_gold = new(0.72f, 0.55f, 0.12f, 1f);
    private static readonly Color s_dimmer = new(0f, 0f, 0f, 0.45f);
    private static readonly Color s_signal = new(1f, 0.92f, 0.35f, 1f);
    private static readonly ColorStates s_flat = new(Color.White, Color.White, Color.White, Color.White);

    // Slots of the vertical panel from the top, and of the horizontal panel from the left, as shares of its length.
    private static readonly float[] s_verticalSlots = [0.10f, 0.11f, 0.07f, 0.09f, 0.20f, 0.20f, 0.20f];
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
            child.SetActive(false);
        }

        var board = BoardBuilder.Build();

        var panelCanvasObject = new GameObject("GameUiCanvas");
        var panelCanvas = panelCanvasObject.AddComponent<Canvas>(c => c.SortOrder = PanelCanvasSortOrder);

        var menuButtonObject = new GameObject("MenuButton", panelCanvasObject);
        menuButtonObject.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(4f, 4f, 4f, 4f)));
        menuButtonObject.AddComponent<Image>(i => i.Color = s_menuButton);
        var menuButton = menuButtonObject.AddComponent<Button>();
        var menuLabel = Label(menuButtonObject, "Text", 20f, Color.White);
        menuLabel.Content = "GameUi_MenuButton_Text".GetLocalized() ?? "Menu";

        var vertical = BuildPanel(panelCanvasObject, panelCanvas, menuButtonObject, isVertical: true);
        var horizontal = BuildPanel(panelCanvasObject, panelCanvas, menuButtonObject, isVertical: false);
        horizontal.GameObject.SetActive(false);

        var signal = BuildStartSignal(panelCanvasObject);

        var resultCanvasObject = new GameObject("ResultCanvas");
        resultCanvasObject.AddComponent<Canvas>(c => c.SortOrder = ResultCanvasSortOrder);
        var result = BuildResultPanel(resultCanvasObject);
        var award = BuildAwardPanel(resultCanvasObject);

        var overlay = Screens.Help.HelpOverlay.Create();
        var tour = GameTour.Build(overlay, horizontal, menuButtonObject.GetComponent<RectTransform>());
        tour.KeepClear = board.PaiManager.GetScreenRectsOfTilesOnShow;
        // The band holds what the tour marks and explains: the panel stays on the board's side of it.
        var bands = new[] { horizontal, vertical }.Select(p => p.GameObject.GetComponent<RectTransform>()).ToArray();
        tour.PanelRoom = () => Screens.Help.HelpOverlay.RoomBesideBars(bands);
        var menu = Menu.GameMenuPanel.Create();

        var previous = sceneBase.ConfigureManager;
        sceneBase.ConfigureManager = m =>
        {
            previous?.Invoke(m);
            m.AwardPanelController ??= award;
            m.GameMenuController ??= menu;
        };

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
            g.GameMenuMarkerHelpTour = Menu.GameMenuTour.Build(overlay);
        });
        menuButton.OnClick.AddListener(manager.OnMenuButtonClicked);
    }

    private static GameUiPanelController BuildPanel(GameObject canvasObject, Canvas canvas, GameObject menuButton, bool isVertical)
    {
        var root = new GameObject(isVertical ? "VerticalGameUiPanel" : "HorizontalGameUiPanel", canvasObject);
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>(i => i.Color = s_band);
        var slots = isVertical ? s_verticalSlots : s_horizontalSlots;
        var font = isVertical ? 17f : 30f;
        var slotObjects = new GameObject[slots.Length];
        var start = 0f;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = new GameObject($"Slot{i}", root);
            var rect = slot.AddComponent<RectTransform>();
            var end = start + slots[i];
            if (isVertical)
            {
                rect.SetAnchors(new Vector2(0f, 1f - end), new Vector2(1f, 1f - start));
            }
            else
            {
                rect.SetAnchors(new Vector2(start, 0f), new Vector2(end, 1f));
            }

            rect.SizeDelta = Vector2.Zero;
            slotObjects[i] = slot;
            start = end + (isVertical ? 0.005f : 0f);
        }

        // The longest difficulty name may wrap, but its longest word must still fit the vertical band with a margin
        // on either side, clear of the window's edge.
        var difficulty = Label(slotObjects[1], "DifficultyText", isVertical ? font - 2f : font, Color.White);
        difficulty.RectTransform.Stretch(new LayoutPadding(4f, 4f, 0f, 0f));
        difficulty.Wrap = true;
        var time = Label(slotObjects[2], "ElapsedTimeText", font + 2f, Color.White);
        var count = Label(slotObjects[3], "RemovalCountText", font, Color.White);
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
        hint.OnClick.AddListener(panel.ShowHintButtonClicked);
        back.OnClick.AddListener(panel.StepBackButtonClicked);
        check.OnClick.AddListener(panel.CheckStuckButtonClicked);
        return panel;
    }

    private static Button AidButton(GameObject slot, string name, float font)
    {
        var o = new GameObject(name, slot);
        o.AddComponent<RectTransform>(r => r.Stretch(new LayoutPadding(4f, 4f, 4f, 4f)));
        o.AddComponent<Image>(i => i.Color = s_button);
        var button = o.AddComponent<Button>();
        var label = Label(o, "Text", font, Color.White);
        label.Wrap = true;
        return button;
    }

    private static StartSignalController BuildStartSignal(GameObject canvasObject)
    {
        var root = new GameObject("StartSignal", canvasObject);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var panel = Centered(new GameObject("Panel", root), Vector2.Zero, new Vector2(560f, 180f));
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(0f, 0f, 0f, 0.55f);
            i.RaycastTarget = false;
        });
        var text = Label(panel.GameObject, "Text", 96f, s_signal);
        text.RaycastTarget = false;
        root.SetActive(false);
        return root.AddComponent<StartSignalController>(s =>
        {
            s.BasePanel = panel.GameObject;
            s.Text = text;
            s.InitialColor = s_signal;
        });
    }

    private static ResultPanelController BuildResultPanel(GameObject canvasObject)
    {
        var root = new GameObject("ResultPanel", canvasObject);
        root.AddComponent<RectTransform>(r => r.Stretch());
        // The dimmer takes every press, so nothing behind the panel can be tapped while it shows.
        root.AddComponent<Image>(i => i.Color = s_dimmer);
        var card = Card(root, new Vector2(1000f, 560f));
        var title = Label(card, "Title", 56f, s_cardBorder);
        Place(title.RectTransform, new Vector2(0f, 210f), new Vector2(940f, 80f));
        var message = Label(card, "Message", 28f, s_ink);
        message.Alignment = TextAlignment.MiddleLeft;
        message.LineSpacing = 1.35f;
        Place(message.RectTransform, new Vector2(-245f, 10f), new Vector2(460f, 300f));
        var imageObject = new GameObject("Image", card);
        Place(imageObject.AddComponent<RectTransform>(), new Vector2(235f, 10f), new Vector2(460f, 300f));
        var image = imageObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var menu = CardButton(card, "MenuButton", new Vector2(-170f, -218f), s_menuButton);
        menu.GameObject.GetComponentInChildren<Text>(true)!.Content = "GameUi_MenuButton_Text".GetLocalized() ?? "Menu";
        var action = CardButton(card, "ActionButton", new Vector2(170f, -218f), s_button);
        root.SetActive(false);
        var controller = root.AddComponent<ResultPanelController>(r =>
        {
            r.BasePanel = card.Parent;
            r.Title = title;
            r.Message = message;
            r.Image = image;
            r.ActionButtonText = action.GameObject.GetComponentInChildren<Text>(true);
        });
        menu.OnClick.AddListener(controller.OnMenuButtonClick);
        action.OnClick.AddListener(controller.OnActionButtonClick);
        return controller;
    }

    private static AwardPanelController BuildAwardPanel(GameObject canvasObject)
    {
        var root = new GameObject("AwardPanel", canvasObject);
        root.AddComponent<RectTransform>(r => r.Stretch());
        root.AddComponent<Image>(i => i.Color = s_dimmer);
        var card = Card(root, new Vector2(820f, 500f));
        var ribbon = new GameObject("Ribbon", card);
        Place(ribbon.AddComponent<RectTransform>(), new Vector2(0f, 200f), new Vector2(820f, 100f));
        ribbon.AddComponent<Image>(i =>
        {
            i.Color = s_gold;
            i.RaycastTarget = false;
        });
        var heading = Label(ribbon, "Heading", 48f, Color.White);
        heading.Content = "AwardPanel_Title_Text".GetLocalized() ?? string.Empty;
        var message = Label(card, "Message", 34f, s_ink);
        message.Wrap = true;
        Place(message.RectTransform, new Vector2(0f, 55f), new Vector2(740f, 170f));
        var date = Label(card, "DateTimeText", 26f, s_ink);
        Place(date.RectTransform, new Vector2(0f, -55f), new Vector2(740f, 40f));
        var copyRight = Label(card, "CopyRight", 22f, s_cardBorder);
        Place(copyRight.RectTransform, new Vector2(0f, -105f), new Vector2(740f, 36f));
        var ok = CardButton(card, "OkButton", new Vector2(0f, -190f), s_button);
        ok.GameObject.GetComponentInChildren<Text>(true)!.Content = "AwardPanel_OkButton_Text".GetLocalized() ?? "OK";
        root.SetActive(false);
        var controller = root.AddComponent<AwardPanelController>(a =>
        {
            a.BasePanel = card.Parent;
            a.Message = message;
            a.DateTimeText = date;
            a.CopyRight = copyRight;
        });
        ok.OnClick.AddListener(controller.OnOkButtonClick);
        return controller;
    }

    private static GameObject Card(GameObject root, Vector2 size)
    {
        var border = Centered(new GameObject("Panel", root), Vector2.Zero, size + new Vector2(10f, 10f));
        border.GameObject.AddComponent<Image>(i => i.Color = s_cardBorder);
        var card = Centered(new GameObject("Card", border.GameObject), Vector2.Zero, size);
        card.GameObject.AddComponent<Image>(i => i.Color = s_card);
        return card.GameObject;
    }

    private static Button CardButton(GameObject card, string name, Vector2 position, Color color)
    {
        var o = new GameObject(name, card);
        Centered(o, position, new Vector2(280f, 76f));
        o.AddComponent<Image>(i => i.Color = color);
        var button = o.AddComponent<Button>();
        Label(o, "Text", 30f, Color.White);
        return button;
    }

    private static Text Label(GameObject parent, string name, float fontSize, Color color)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>(r => r.Stretch());
        return o.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
    }

    private static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private static RectTransform Centered(GameObject o, Vector2 position, Vector2 size)
    {
        var rect = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        Place(rect, position, size);
        return rect;
    }
}
