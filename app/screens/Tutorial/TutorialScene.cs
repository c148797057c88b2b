using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;
using TessaroCore.Ports;

namespace TessaroApp.Screens.Tutorial;

/// <summary>
/// Builds the Tutorial scene over its base: the board, the UI layer over it for tile covers, the board context of
/// the tour's board steps, the help overlay, the tutorial tour, the two title bars with the back button (on a
/// canvas above the overlay, so the way out is always open), and <see cref="TutorialManager"/>.
/// </summary>
public static class TutorialScene
{
    /// <summary>The sort order of the title bars' canvas: above the help overlay, below the dialogs.</summary>
    public const int TitleCanvasSortOrder = HelpOverlay.CanvasSortOrder + 5;

    /// <summary>The sort order of the board's UI layer (tile covers): above the scene's canvas, below the overlay.</summary>
    public const int BoardCanvasSortOrder = 10;

    /// <summary>Adds the scene's builder (once).</summary>
    public static void Register() => SceneRegistry.AddScreenBuilder(Scene.Tutorial, Build);

    /// <summary>Builds the scene's screens over <paramref name="scene"/>.</summary>
    public static void Build(SceneBase scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // The board is drawn by its camera; the base's backdrop and caption would cover it.
        foreach (var child in scene.Canvas.GameObject.Children)
        {
            child.SetActive(false);
        }

        var board = BoardBuilder.Build();
        var boardCanvasObject = new GameObject("BoardUiCanvas");
        var boardCanvas = boardCanvasObject.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(1280f, 720f);
            c.SortOrder = BoardCanvasSortOrder;
        });
        boardCanvasObject.AddComponent<CanvasShapeAdapter>();
        new GameObject("StageInitialize").AddComponent<StageInitializeResource>(s =>
        {
            s.BoardView = board.PaiManager;
            s.BoardCamera = board.Camera;
            s.BoardCanvas = boardCanvas;
        });

        var overlay = HelpOverlay.Create();
        var tour = TutorialTour.Build(overlay);
        tour.KeepClear = board.PaiManager.GetScreenRectsOfTilesOnShow;
        // Where the window leaves no side of the board wide enough for the tour's panel, the board makes that room.
        board.PaiManager.RoomBesideBoard = (area, room) =>
            HelpOverlay.RoomNeededBeside(area, room, overlay.TextPanel?.Canvas?.Scale ?? 1f);

        var titleCanvas = new GameObject("TutorialTitleCanvas");
        titleCanvas.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(1280f, 720f);
            c.SortOrder = TitleCanvasSortOrder;
        });
        titleCanvas.AddComponent<CanvasShapeAdapter>();
        var horizontal = TitleBar(titleCanvas, "HorizontalTitlePanel", isHorizontal: true, out var horizontalBack);
        var vertical = TitleBar(titleCanvas, "VerticalTitlePanel", isHorizontal: false, out var verticalBack);
        // The title bars are drawn over the overlay, so a panel under one would be cut.
        tour.PanelRoom = () => HelpOverlay.RoomBesideBars(horizontal, vertical);
        titleCanvas.AddComponent<TitleBandFitter>(f =>
        {
            f.PaiManager = board.PaiManager;
            f.HorizontalTitlePanel = horizontal;
            f.VerticalTitlePanel = vertical;
        });

        var manager = scene.ManagerObject.AddComponent<TutorialManager>(m =>
        {
            m.PaiManager = board.PaiManager;
            m.HorizontalTitlePanel = horizontal.GameObject;
            m.VerticalTitlePanel = vertical.GameObject;
            m.TutorialSceneTourTour = tour;
        });
        horizontalBack.OnClick.AddListener(manager.OnMenuBackButtonClick);
        verticalBack.OnClick.AddListener(manager.OnMenuBackButtonClick);
    }

    // A bar along the top (horizontal) or down the right side (vertical) with the title and the back button.
    private static RectTransform TitleBar(GameObject canvas, string name, bool isHorizontal, out Button back)
    {
        var bar = new GameObject(name, canvas);
        var rect = bar.AddComponent<RectTransform>(r =>
        {
            if (isHorizontal)
            {
                r.SetAnchors(new Vector2(0f, 1f), Vector2.One);
                r.Pivot = new Vector2(0.5f, 1f);
            }
            else
            {
                r.SetAnchors(new Vector2(1f, 0f), Vector2.One);
                r.Pivot = new Vector2(1f, 0.5f);
            }
        });
        bar.AddComponent<Image>(i => i.Color = Theme.TutorialBar);
        bar.SetActive(false);

        var title = UiParts.FillLabel(
            bar, "Title", Theme.ButtonText, Theme.TextOnDark,
            isHorizontal ? new LayoutPadding(24f, 200f, 0f, 0f) : new LayoutPadding(4f, 4f, 120f, 0f), wrap: !isHorizontal);
        title.Content = Localized("Tutorial_Title");
        title.Alignment = isHorizontal ? TextAlignment.MiddleLeft : TextAlignment.UpperCenter;

        // The back button at the bar's far end: the right end of the top bar, the top of the side bar.
        var button = new GameObject("BackButton", bar);
        var buttonRect = button.AddComponent<RectTransform>();
        if (isHorizontal)
        {
            buttonRect.Band(Edge.Right, 160f, offset: 12f, start: 4f, end: 4f);
        }
        else
        {
            buttonRect.Band(Edge.Top, 80f, offset: 12f, start: 4f, end: 4f);
        }

        button.AddComponent<Image>(i => i.Color = Theme.LightButton);
        back = button.AddComponent<Button>();
        UiParts.FillLabel(button, "Text", Theme.LabelText, Theme.LightButtonText).Content = Localized("Tutorial_Back");
        return rect;
    }

    private static string Localized(string key) => ResourceExtensions.IsInitialized ? key.GetLocalized() ?? key : key;
}
