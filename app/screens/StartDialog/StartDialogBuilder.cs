/*
 * Assembles the start dialog's object tree in one pass and hands it to a
 * PlayStartDialogController, which runs it from then on. The toggles, their groups and the stock
 * labels are made first, because the controller receives them as properties and its Start uses
 * both toggle groups at once. Positions are fixed numbers measured from the card's top or centre,
 * so resizing one block means shifting those below it. The toggles carry no values themselves:
 * their order has to match the item lists the controller passes to SetInitial.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.UI;
using TessaroCore.Data;

namespace TessaroApp.Screens.StartDialog;

/// <summary>
/// Builds the start dialog: a dimmer over the screen and a card with the six stage-size toggles, the eight
/// difficulty toggles (each label a <see cref="DifficultyItemIndicator"/>), the stock legend and the two buttons.
/// It is left active so its start-time set-up runs and hides it.
/// </summary>
public static class StartDialogBuilder
{
    /// <summary>The object name of the dialog's tour.</summary>
    public const string TourName = "PalyStartDialogTour";

    /// <summary>The card's size.</summary>
    public static readonly Vector2 CardSize = new(840f, 580f);

    /// <summary>
    /// The first caption starts 80 under the card's top, which leaves 12 units below this bar.
    /// </summary>
    private const float TitleBarHeight = 68f;

    /// <summary>Builds the dialog as the last child of <paramref name="parent"/>, stretched over it.</summary>
    public static PlayStartDialogController Build(GameObject parent, MarkerHelpController overlay)
    {
        var root = new GameObject("StartDialog", parent);
        root.AddComponent<RectTransform>().Fill();
        UiParts.Dimmer(root);

        var (_, card, title) = UiParts.Card(root, CardSize, TitleBarHeight, framed: false);
        title.GameObject.AddComponent<LocalizedTextBinding>(l => l.Source = LocalizedTextBinding.ForKey("StartDialog_Title"));

        Caption(card, "StageSizeLabel", "StartDialog_BoardSize_Label", 80f);
        // The box is as large as the card, so the grid's heights can be worked out from the card's
        // own half height.
        var sizesObject = UiParts.Box(card, "StageSizes", Vector2.Zero, CardSize).GameObject;
        // Sizes and difficulties each get a group of their own, so choosing in one leaves the
        // choice in the other alone.
        var sizeGroup = sizesObject.AddComponent<ToggleGroup>();
        var sizes = Tools.AvailableStageSizes;
        var sizeCells = new RectTransform[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            sizeCells[i] = UiParts.RectOf(UiParts.Toggle(sizesObject, $"Size{sizes[i]}", Vector2.Zero, new Vector2(260f, 52f), sizeGroup, LabelOf(sizes[i]), Theme.NoteText));
        }

        // Heights count upwards from the centre: 580 / 2 - 148 = 142, which is 148 under the
        // card's top. Three cells of 260 with two gaps of 10 take 800 of the card's 840.
        UiLayout.Grid(sizeCells, 3, new Vector2(10f, 8f), firstRowY: (CardSize.Y / 2f) - 148f);
        var sizeToggles = sizesObject.AddComponent<ToggleButtonController>();

        Caption(card, "DifficultyLabel", "StartDialog_Difficulty_Label", 246f);
        var difficultiesObject = UiParts.Box(card, "Difficulties", Vector2.Zero, CardSize).GameObject;
        var difficultyGroup = difficultiesObject.AddComponent<ToggleGroup>();
        // Keep this order equal to the controller's _toggledDifficulties; a difference would put a
        // label on a toggle that selects another difficulty.
        Difficulty[] difficulties =
        [
            Difficulty.Unspecified, Difficulty.VeryEasy, Difficulty.Easy, Difficulty.Normal,
            Difficulty.Difficult, Difficulty.VeryDifficult, Difficulty.UltraDifficult, Difficulty.Ultimate,
        ];
        var indicators = new DifficultyItemIndicator[difficulties.Length];
        var difficultyCells = new RectTransform[difficulties.Length];
        for (var i = 0; i < difficulties.Length; i++)
        {
            var toggle = UiParts.Toggle(difficultiesObject, $"Difficulty{difficulties[i]}", Vector2.Zero, new Vector2(194f, 50f), difficultyGroup, LabelOf(difficulties[i]), Theme.NoteText);
            // A copy for each pass, since the lambda below would otherwise capture the loop's
            // single shared i.
            var difficulty = difficulties[i];
            indicators[i] = toggle.GameObject.AddComponent<DifficultyItemIndicator>(d => d._Difficulty = difficulty);
            difficultyCells[i] = UiParts.RectOf(toggle);
        }

        // Here 290 - 312 = -22, just below the centre. Four cells of 194 with three gaps of 8
        // again take 800, so both grids share their side edges.
        UiLayout.Grid(difficultyCells, 4, new Vector2(8f, 8f), firstRowY: (CardSize.Y / 2f) - 312f);
        var difficultyToggles = difficultiesObject.AddComponent<ToggleButtonController>();
        var legend = UiParts.Label(card, "Legend", Vector2.Zero, Vector2.Zero, Theme.TableText, Theme.Text, "StartDialog_Legend");
        legend.RectTransform.Band(Edge.Top, 30f, 405f, 20f, 20f);

        var buttonSize = new Vector2(230f, 72f);
        var startButton = UiParts.Button(card, "StartButton", Vector2.Zero, buttonSize, "StartDialog_StartButton", Theme.Button);
        var cancelButton = UiParts.Button(card, "CancelButton", Vector2.Zero, buttonSize, "StartDialog_CancelButton", Theme.SecondaryButton);
        UiLayout.Row([UiParts.RectOf(startButton).Inside(Edge.Bottom, 24f, buttonSize), UiParts.RectOf(cancelButton).Inside(Edge.Bottom, 24f, buttonSize)], 40f);

        // The controller's ShowAsync opens the dialog, then waits for this tour before it waits
        // for the player's answer.
        var tour = MarkerHelpTour.Create(TourName, overlay);
        tour.AddStep("Size", sizesObject.GetComponent<RectTransform>(), "Help_StartDialog_Size");
        tour.AddStep("Difficulty", difficultiesObject.GetComponent<RectTransform>(), "Help_StartDialog_Difficulty");
        tour.AddStep("Stock", legend.RectTransform, "Help_StartDialog_Stock");
        var controller = root.AddComponent<PlayStartDialogController>(c =>
        {
            c.BasePanel = card;
            c.StageSizeToggleButtonController = sizeToggles;
            c.DifficultyToggleButtonController = difficultyToggles;
            c.DifficultyItemIndicators = indicators;
            c.PalyStartDialogTour = tour;
        });
        startButton.OnClick.AddListener(controller.OnStartButtonClicked);
        cancelButton.OnClick.AddListener(controller.OnCancelButtonClicked);
        return controller;
    }

    // A group's caption across the card, <paramref name="top"/> under the card's top.
    private static void Caption(GameObject card, string name, string key, float top)
        => UiParts.Label(card, name, Vector2.Zero, Vector2.Zero, Theme.CaptionText, Theme.Text, key, TextAlignment.MiddleLeft)
            .RectTransform.Band(Edge.Top, 36f, top, 30f, 30f);

    /// <summary>
    /// A size without a label shows its enum name instead.
    /// </summary>
    private static Func<string?> LabelOf(VarnokPuzzle.Board.StageSize size) => () => StageSizeExtension.GetStageSizeLabel(size) ?? size.ToString();

    private static Func<string?> LabelOf(Difficulty difficulty) => () => DifficultyExtension.GetLabel(difficulty);
}
