using Engine.Objects;
using TessaroApp.Game.Capture;
using TessaroApp.Game.Effects;
using TessaroApp.Game.Input;
using TessaroApp.Shell.ScreenAdapters;

namespace TessaroApp.Game.Board;

/// <summary>
/// Builds the board of a scene in code: the board camera (world y down, row 0 at the top), the capture camera
/// (disabled, renders only when asked), the tile panel, the connecting line with its segments, the ring maker,
/// the object carrying <see cref="PaiManager"/> and <see cref="GameInputManager"/>, and the binding of the board's
/// refit to a <see cref="RotationDetector"/> of the scene. Call it from a scene builder; the objects wake with the scene.
/// </summary>
public static class BoardBuilder
{
    /// <summary>How many straight segments the connecting line has: a route has at most three.</summary>
    public const int LineSegmentCount = 3;

    /// <summary>Sorting order of the connecting line, above the tiles.</summary>
    public const int LineSortingOrder = 10;

    /// <summary>The name of the object carrying the board view.</summary>
    public const string BoardObjectName = "Board";

    /// <summary>The name of the rotation detector's object the builder makes when the scene gives none.</summary>
    public const string RotationDetectorObjectName = "BoardRotationDetector";

    /// <summary>
    /// Builds the board's objects as roots of the scene being built (or under <paramref name="parent"/>) and binds
    /// <see cref="PaiManager.OnRotationOccur"/> to <paramref name="rotationDetector"/>, a detector of the same scene;
    /// without one, the board gets a detector of its own.
    /// </summary>
    public static BoardObjects Build(GameObject? parent = null, RotationDetector? rotationDetector = null)
    {
        var cameraObject = new GameObject("BoardCamera", parent);
        var camera = cameraObject.AddComponent<Camera>();

        var captureObject = new GameObject("CaptureCamera", parent);
        var captureCamera = captureObject.AddComponent<Camera>(c => c.Enabled = false);
        var capture = captureObject.AddComponent<CaptureCameraController>(c => c.Camera = captureCamera);

        var paiPanel = new GameObject("PaiPanel", parent);

        var lineObject = new GameObject("ConnectedLine", parent);
        for (var i = 0; i < LineSegmentCount; i++)
        {
            var segment = new GameObject($"Segment{i}", lineObject);
            segment.AddComponent<LineRenderer>(l => l.SortingOrder = LineSortingOrder);
        }

        var line = lineObject.AddComponent<ConnectedLineController>();

        var effectObject = new GameObject("RemoveEffects", parent);
        var effects = effectObject.AddComponent<RemoveEffectCreator>();

        var boardObject = new GameObject(BoardObjectName, parent);
        var paiManager = boardObject.AddComponent<PaiManager>(m =>
        {
            m.PaiPanel = paiPanel;
            m.Camera = camera;
            m.ConnectedLineController = line;
            m.RemoveEffectCreator = effects;
            m.CaptureCameraController = capture;
        });
        var input = boardObject.AddComponent<GameInputManager>(g => g.Camera = camera);
        // The window reshaped (a turn on a phone): refit for the stage on show.
        var detector = rotationDetector ?? new GameObject(RotationDetectorObjectName, parent).AddComponent<RotationDetector>();
        detector.OnRotationOccur.AddListener(paiManager.OnRotationOccur);
        return new BoardObjects(paiManager, input, camera, capture, line, effects);
    }
}
