using TessaroApp.Screens.Help;
using VarnokPuzzle.Board;

namespace TessaroApp.Screens.Tutorial;

/// <summary>
/// The tutorial tour's content: what a pair is, the route of at most three straight segments, a pair that must wait,
/// selecting, the hint, a stuck board and step back, and a small random board to clear. Its boards are board texts
/// (one line per row, one tile glyph per cell, "." for an empty cell); each can be cleared.
/// </summary>
public static class TutorialTour
{
    /// <summary>The tour's object name (also its entry in the shown set).</summary>
    public const string TourName = "TutorialSceneTourTour";

    /// <summary>The size of the board cleared at the end; small, so that a clearable one is found quickly.</summary>
    public const StageSize ClearStageSize = StageSize.P4_5;

    /// <summary>Pairs side by side and two corner tiles joined over the top edge.</summary>
    public const string RouteBoard =
        "東二二東\n" +
        "三四四三\n" +
        "五五六六\n" +
        "七八八七\n" +
        "①①②②";

    /// <summary>A pair (一) that no line of three segments reaches yet.</summary>
    public const string BlockedBoard =
        "二二三三\n" +
        "四一五五\n" +
        "四六一七\n" +
        "八六七八\n" +
        "①①②②";

    /// <summary>A pair (一) joined by a line with one bend.</summary>
    public const string HintBoard =
        "一..四\n" +
        "五六一四\n" +
        "五六七七\n" +
        "八九九八\n" +
        "①②②①";

    /// <summary>A board that can be cleared, until the two pairs of <see cref="StuckRemovals"/> are taken the wrong way.</summary>
    public const string StuckBoard =
        "一二.二\n" +
        "二一..\n" +
        "....\n" +
        "一..一\n" +
        "...二";

    /// <summary>The removals that leave <see cref="StuckBoard"/> stuck.</summary>
    public static readonly StageCreateResource.Pair[] StuckRemovals =
    [
        new((0, 3), (3, 3)),
        new((3, 0), (3, 4)),
    ];

    /// <summary>The pair the route play asks for.</summary>
    public static readonly ((int X, int Y) A, (int X, int Y) B) RoutePair = ((0, 0), (3, 0));

    /// <summary>The pair the hint play asks for.</summary>
    public static readonly ((int X, int Y) A, (int X, int Y) B) HintPair = ((0, 0), (2, 1));

    /// <summary>Builds the tour's object with its steps on <paramref name="overlay"/>.</summary>
    public static MarkerHelpTour Build(MarkerHelpController overlay)
    {
        var tour = MarkerHelpTour.Create(TourName, overlay);
        tour.AddStep("Welcome", MarkerHelpResourceType.RepearHead, null, "Tutorial_Welcome");

        tour.AddStep<StageCreateResource>("Pair", s => s.PaiArrayText = RouteBoard, "Tutorial_Pair");
        tour.AddStep<PaiSelectResource>("PairMark", s => s.TargetPosition = (1, 0), "Tutorial_PairMark");

        tour.AddStep<StageCreateResource>("Route", s =>
        {
            s.PaiArrayText = RouteBoard;
            s.IsBlockHead = true;
        }, "Tutorial_Route", "Tutorial_RouteEdge");
        tour.AddStep<PaiSelectResource>("RouteMark", s =>
        {
            s.TargetPosition = RoutePair.A;
            s.SecondPosition = RoutePair.B;
        }, "Tutorial_RouteMark");
        tour.AddStep<PlayRemovePairResource>("RoutePlay", s =>
        {
            s.TargetPair0 = RoutePair.A;
            s.TargetPair1 = RoutePair.B;
            s.SuccessText = "Tutorial_RoutePlay_Success";
            s.FailText = "Tutorial_RoutePlay_Fail";
        }, "Tutorial_RoutePlay");

        tour.AddStep<StageCreateResource>("Blocked", s => s.PaiArrayText = BlockedBoard, "Tutorial_Blocked");
        tour.AddStep<PaiSelectResource>("BlockedMark", s => s.TargetPosition = (1, 1), "Tutorial_BlockedMore");
        tour.AddStep<PlayPaiSelectResource>("Select", s =>
        {
            s.SuccessText = "Tutorial_Select_Success";
            s.FailText = "Tutorial_Select_Fail";
        }, "Tutorial_Select");

        tour.AddStep<StageCreateResource>("Hint", s =>
        {
            s.PaiArrayText = HintBoard;
            s.IsBlockHead = true;
        }, "Tutorial_Hint");
        tour.AddStep<PlayRemovePairResource>("HintPlay", s =>
        {
            s.TargetPair0 = HintPair.A;
            s.TargetPair1 = HintPair.B;
            s.SuccessText = "Tutorial_HintPlay_Success";
            s.FailText = "Tutorial_HintPlay_Fail";
        }, "Tutorial_HintPlay");

        tour.AddStep<StageCreateResource>("Stuck", s =>
        {
            s.PaiArrayText = StuckBoard;
            s.PreRemovedPairs = [.. StuckRemovals];
        }, "Tutorial_Stuck", "Tutorial_StuckCheck");
        tour.AddStep<StageRewindResource>("StepBack", null, "Tutorial_StepBack");

        tour.AddStep<RandomStageCreateResource>("Clear", s =>
        {
            s.StageSize = ClearStageSize;
            s.IsBlockHead = true;
        }, "Tutorial_Clear");
        tour.AddStep<Play2EndResource>("ClearPlay", s =>
        {
            s.IsUseHint = true;
            s.SuccessText = "Tutorial_Clear_Success";
            s.FailText = "Tutorial_Clear_Fail";
        });

        tour.AddStep("Again", MarkerHelpResourceType.RepeatIfYes, null, "Tutorial_Again");
        tour.AddStep("End", "Tutorial_End");
        return tour;
    }
}
