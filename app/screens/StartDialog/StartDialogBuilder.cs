using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Common;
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

    /// <summary>Builds the dialog as the last child of <paramref name="parent"/>, stretched over it.</summary>
    public static PlayStartDialogController Build(GameObject parent, MarkerHelpController overlay)
    {
        var root = new GameObject("StartDialog", parent);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var dimmer = new GameObject("OutPanel", root);
        dimmer.AddComponent<RectTransform>(r => r.Stretch());
        dimmer.AddComponent<Image>(i => i.Color = Theme.Dimmer);
        dimmer.AddComponent<Button>(b => b.Colors = Theme.Flat);

        var card = ScreenWidgets.Panel(root, "Card", Vector2.Zero, CardSize, Theme.Card).GameObject;
        var top = CardSize.Y / 2f;
        ScreenWidgets.Panel(card, "TitleBar", new Vector2(0f, top - 34f), new Vector2(CardSize.X, 68f), Theme.TitleBar, blocksInput: false);
        ScreenWidgets.Label(card, "Title", new Vector2(0f, top - 34f), new Vector2(CardSize.X - 40f, 60f), 36f, Color.White, "StartDialog_Title");

        ScreenWidgets.Label(card, "StageSizeLabel", new Vector2(0f, top - 98f), new Vector2(CardSize.X - 60f, 36f), 24f, Theme.Text, "StartDialog_BoardSize_Label", TextAlignment.MiddleLeft);
        var sizesObject = ScreenWidgets.Box(card, "StageSizes", Vector2.Zero, CardSize).GameObject;
        var sizeGroup = sizesObject.AddComponent<ToggleGroup>();
        var sizes = Tools.AvailableStageSizes;
        for (var i = 0; i < sizes.Length; i++)
        {
            var centre = new Vector2(-270f + (i % 3 * 270f), top - 148f - (i / 3 * 60f));
            ScreenWidgets.Toggle(sizesObject, $"Size{sizes[i]}", centre, new Vector2(260f, 52f), sizeGroup, LabelOf(sizes[i]), 20f);
        }

        var sizeToggles = sizesObject.AddComponent<ToggleButtonController>();

        ScreenWidgets.Label(card, "DifficultyLabel", new Vector2(0f, top - 264f), new Vector2(CardSize.X - 60f, 36f), 24f, Theme.Text, "StartDialog_Difficulty_Label", TextAlignment.MiddleLeft);
        var difficultiesObject = ScreenWidgets.Box(card, "Difficulties", Vector2.Zero, CardSize).GameObject;
        var difficultyGroup = difficultiesObject.AddComponent<ToggleGroup>();
        Difficulty[] difficulties =
        [
            Difficulty.Unspecified, Difficulty.VeryEasy, Difficulty.Easy, Difficulty.Normal,
            Difficulty.Difficult, Difficulty.VeryDifficult, Difficulty.UltraDifficult, Difficulty.Ultimate,
        ];
        var indicators = new DifficultyItemIndicator[difficulties.Length];
        for (var i = 0; i < difficulties.Length; i++)
        {
            var centre = new Vector2(-303f + (i % 4 * 202f), top - 312f - (i / 4 * 58f));
            var toggle = ScreenWidgets.Toggle(difficultiesObject, $"Difficulty{difficulties[i]}", centre, new Vector2(194f, 50f), difficultyGroup, LabelOf(difficulties[i]), 21f);
            var difficulty = difficulties[i];
            indicators[i] = toggle.GameObject.AddComponent<DifficultyItemIndicator>(d => d._Difficulty = difficulty);
        }

        var difficultyToggles = difficultiesObject.AddComponent<ToggleButtonController>();
        var legend = ScreenWidgets.Label(card, "Legend", new Vector2(0f, top - 420f), new Vector2(CardSize.X - 40f, 30f), 18f, Theme.Text, "StartDialog_Legend");

        var startButton = ScreenWidgets.Button(card, "StartButton", new Vector2(-135f, -top + 60f), new Vector2(230f, 72f), "StartDialog_StartButton", Theme.Button);
        var cancelButton = ScreenWidgets.Button(card, "CancelButton", new Vector2(135f, -top + 60f), new Vector2(230f, 72f), "StartDialog_CancelButton", Theme.SecondaryButton);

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

    private static Func<string?> LabelOf(VarnokPuzzle.Board.StageSize size) => () => StageSizeExtension.GetStageSizeLabel(size) ?? size.ToString();

    private static Func<string?> LabelOf(Difficulty difficulty) => () => DifficultyExtension.GetLabel(difficulty);
}
