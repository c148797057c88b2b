using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;
using TessaroApp.Game.Menu;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Startup;
using TessaroApp.Shell.UI;
using TessaroApp.Shell.UI.Paging;

namespace TessaroApp.Game.Solution;

/// <summary>
/// Builds the solution scene over its base: the board, a swipe area over the whole window carrying
/// <see cref="SolutionManager"/>, the two title panels (a band at the top beside a portrait board, at the right
/// beside a landscape one) with the back button and the step counter, the menu panel.
/// </summary>
public static class SolutionSceneBuilder
{
    /// <summary>The object name of the scene's tour.</summary>
    public const string TourName = "SolutionMarkerHelpTour";

    /// <summary>Builds the screens of the solution scene over <paramref name="sceneBase"/>.</summary>
    public static void Build(SceneBase sceneBase)
    {
        // The base's backdrop and caption would cover the board, which the board camera draws below the UI.
        foreach (var child in sceneBase.Canvas.GameObject.Children)
        {
            child.SetActive(false);
        }

        var board = BoardBuilder.Build();
        var canvasObject = new GameObject("SolutionCanvas");
        var canvas = canvasObject.AddComponent<Canvas>(c => c.SortOrder = 1);
        canvasObject.AddComponent<SolutionLayout>(l => l.Canvas = canvas);

        var swipeObject = new GameObject("SwipeArea", canvasObject);
        swipeObject.AddComponent<RectTransform>(r => r.Stretch());
        swipeObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        swipeObject.AddComponent<SwipeGesture>();

        var horizontal = BuildHorizontalPanel(canvasObject, out var horizontalBack, out var horizontalStep);
        var vertical = BuildVerticalPanel(canvasObject, out var verticalBack, out var verticalStep);
        horizontal.SetActive(false);
        vertical.SetActive(false);

        var menu = GameMenuPanel.Create();
        var overlay = HelpOverlay.Create();
        var tour = MarkerHelpTour.Create(TourName, overlay);
        tour.AddStep("Swipe", "Help_Solution_Swipe");
        tour.AddStep("Back", "Help_Solution_Back");
        var previous = sceneBase.ConfigureManager;
        sceneBase.ConfigureManager = m =>
        {
            previous?.Invoke(m);
            m.GameMenuController = menu;
        };

        var manager = swipeObject.AddComponent<SolutionManager>(s =>
        {
            s.PaiManager = board.PaiManager;
            s.GameMenuController = menu;
            s.HorizontalTitlePanel = horizontal;
            s.VerticalTitlePanel = vertical;
            s.StepTexts = [horizontalStep, verticalStep];
            s.SolutionMarkerHelpTour = tour;
        });
        horizontalBack.OnClick.AddListener(manager.OnMenuBackButtonClick);
        verticalBack.OnClick.AddListener(manager.OnMenuBackButtonClick);
    }

    private static GameObject BuildHorizontalPanel(GameObject parent, out Button back, out Text step)
    {
        var band = Rect(parent, "HorizontalTitlePanel", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, PaiManager.UiBandSize), Vector2.Zero);
        band.GameObject.AddComponent<Image>(i => i.Color = Theme.Band);
        back = Button(band.GameObject, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 60f), new Vector2(12f, 0f), 26f);
        var title = Rect(band.GameObject, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(380f, 40f), new Vector2(0f, 14f));
        Label(title.GameObject, "Text", 28f, "Solution_Title");
        var guide = Rect(band.GameObject, "Guide", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(380f, 26f), new Vector2(0f, -22f));
        Label(guide.GameObject, "Text", 15f, "Solution_Guide");
        var stepRect = Rect(band.GameObject, "Step", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(150f, 60f), new Vector2(-12f, 0f));
        step = Label(stepRect.GameObject, "Text", 26f, null);
        return band.GameObject;
    }

    private static GameObject BuildVerticalPanel(GameObject parent, out Button back, out Text step)
    {
        var band = Rect(parent, "VerticalTitlePanel", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(PaiManager.UiBandSize, 0f), Vector2.Zero);
        band.GameObject.AddComponent<Image>(i => i.Color = Theme.Band);
        back = Button(band.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(72f, 72f), new Vector2(0f, -12f), 20f);
        var stepRect = Rect(band.GameObject, "Step", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(76f, 40f), Vector2.Zero);
        step = Label(stepRect.GameObject, "Text", 18f, null);
        return band.GameObject;
    }

    private static Button Button(GameObject parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset, float fontSize)
    {
        var rect = Rect(parent, "BackButton", anchor, anchor, pivot, size, offset);
        rect.GameObject.AddComponent<Image>(i => i.Color = Theme.SecondaryButton);
        var button = rect.GameObject.AddComponent<Button>();
        Label(rect.GameObject, "Text", fontSize, "Solution_BackButton");
        return button;
    }

    private static RectTransform Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var o = new GameObject(name, parent);
        return o.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.SizeDelta = size;
            r.AnchoredPosition = position;
        });
    }

    private static Text Label(GameObject parent, string name, float fontSize, string? key)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>(r => r.Stretch());
        var text = o.AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = Color.White;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Wrap = false;
            t.RaycastTarget = false;
        });
        if (key is not null)
        {
            o.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey(key));
        }

        return text;
    }
}
