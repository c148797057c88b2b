/*
 * Assembles the replay scene once, in an order set by who needs whom. Build creates the board,
 * canvas, panels, menu and tour first, because SolutionManager receives them as properties, and it
 * connects the back buttons last, because their handler is a method of that manager. After that
 * the manager drives everything: its start flow loads the stage, picks the panel to show and runs
 * the tour, while swipes and arrow keys step the sequence.
 */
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
    /// <summary>
    /// Distance in canvas units that Inside keeps between a band's edge and the back button or the
    /// horizontal band's step counter.
    /// </summary>
    private const float Margin = 12f;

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
        // SolutionLayout does nothing while its Canvas is null, so without this assignment the
        // canvas would never be scaled to the screen.
        canvasObject.AddComponent<SolutionLayout>(l => l.Canvas = canvas);

        var swipeObject = new GameObject("SwipeArea", canvasObject);
        swipeObject.AddComponent<RectTransform>(r => r.Stretch());
        swipeObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        // Must sit on the same object as SolutionManager, whose Awake looks for it there and
        // throws when it is missing.
        swipeObject.AddComponent<SwipeGesture>();

        var horizontal = BuildHorizontalPanel(canvasObject, out var horizontalBack, out var horizontalStep);
        var vertical = BuildVerticalPanel(canvasObject, out var verticalBack, out var verticalStep);
        // Both panels start hidden because the board's orientation is known only after SetStage;
        // StartAsync then activates the matching one.
        horizontal.SetActive(false);
        vertical.SetActive(false);

        var menu = GameMenuPanel.Create();
        var overlay = HelpOverlay.Create();
        var tour = MarkerHelpTour.Create(TourName, overlay);
        tour.AddStep("Swipe", "Help_Solution_Swipe");
        tour.AddStep("Back", "Help_Solution_Back");
        // The earlier callback is kept in a local and run first, so its setup survives. Reading
        // the property inside the lambda instead would make it call itself without end.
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
            // Both counters get the same text at each step, so the hidden panel's counter is never
            // out of date.
            s.StepTexts = [horizontalStep, verticalStep];
            s.SolutionMarkerHelpTour = tour;
        });
        horizontalBack.OnClick.AddListener(manager.OnMenuBackButtonClick);
        verticalBack.OnClick.AddListener(manager.OnMenuBackButtonClick);
    }

    private static GameObject BuildHorizontalPanel(GameObject parent, out Button back, out Text step)
    {
        var band = UiParts.Panel(parent, "HorizontalTitlePanel", Vector2.Zero, Vector2.Zero, Theme.Band);
        band.RectTransform.Band(Edge.Top, PaiManager.UiBandSize);
        back = BackButton(band.GameObject, Edge.Left, new Vector2(150f, 60f), Theme.LabelText);
        // On a canvas 720 units wide, margin and button take 12 + 150 at each end, which leaves
        // 396 for this 380 wide title.
        UiParts.Label(band.GameObject, "Title", new Vector2(0f, 14f), new Vector2(380f, 40f), Theme.BodyText, Theme.TextOnDark, "Solution_Title");
        UiParts.Label(band.GameObject, "Guide", new Vector2(0f, -22f), new Vector2(380f, 26f), Theme.DenseTableText, Theme.TextOnDark, "Solution_Guide");
        // Zero position and size are placeholders; Inside sets the real ones on the next line.
        step = UiParts.Label(band.GameObject, "Step", Vector2.Zero, Vector2.Zero, Theme.LabelText, Theme.TextOnDark);
        step.RectTransform.Inside(Edge.Right, Margin, new Vector2(150f, 60f));
        return band.GameObject;
    }

    private static GameObject BuildVerticalPanel(GameObject parent, out Button back, out Text step)
    {
        var band = UiParts.Panel(parent, "VerticalTitlePanel", Vector2.Zero, Vector2.Zero, Theme.Band);
        band.RectTransform.Band(Edge.Right, PaiManager.UiBandSize);
        back = BackButton(band.GameObject, Edge.Top, new Vector2(72f, 72f), Theme.NoteText);
        step = UiParts.Label(band.GameObject, "Step", Vector2.Zero, new Vector2(76f, 40f), Theme.TableText, Theme.TextOnDark);
        return band.GameObject;
    }

    private static Button BackButton(GameObject band, Edge edge, Vector2 size, float fontSize)
    {
        var button = UiParts.Button(band, "BackButton", Vector2.Zero, size, "Solution_BackButton", Theme.SecondaryButton, fontSize);
        UiParts.RectOf(button).Inside(edge, Margin, size);
        return button;
    }
}
