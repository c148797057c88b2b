using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Screens.Help;

/// <summary>
/// The base of board steps: a component beside a step's <see cref="MarkerHelpResource"/> that acts on the scene's
/// demonstration board before the step's messages show (builds, rewinds or marks a board) and undoes what it showed
/// afterwards. All board steps share one board context, registered by the scene's <see cref="StageInitializeResource"/>
/// and cleared when a board step's object is destroyed (the scene was left); <see cref="CurrentStage"/> stays.
/// </summary>
public abstract class WithStageResource : Component
{
    private static PaiManager? s_paiManager;
    private static Camera? s_camera;
    private static Canvas? s_canvas;
    private static bool s_isInitialized;
    private readonly CancellationTokenSource _destroyed = new();

    /// <summary>The stage the steps act on: set by the steps that make a board, read by the others.</summary>
    public static IStage? CurrentStage { get; set; }

    /// <summary>The board view.</summary>
    /// <exception cref="InvalidOperationException">No board context is registered.</exception>
    public static PaiManager PaiManager => s_paiManager ?? throw new InvalidOperationException("PaiManager not set.");

    /// <summary>The camera that shows the board.</summary>
    /// <exception cref="InvalidOperationException">No board context is registered.</exception>
    public static Camera Camera => s_camera ?? throw new InvalidOperationException("Camera not set.");

    /// <summary>The UI layer over the board, the parent of tile covers.</summary>
    /// <exception cref="InvalidOperationException">No board context is registered.</exception>
    public static Canvas Canvas => s_canvas ?? throw new InvalidOperationException("Canvas not set.");

    /// <summary>Whether a board context is registered.</summary>
    public static bool IsContextInitialized => s_isInitialized;

    /// <summary>The step is where the tour restarts when a later play step fails.</summary>
    public bool IsBlockHead { get; set; }

    /// <summary>Registers the board context shared by every board step.</summary>
    public static void SetPaiManeger(PaiManager paiManager, Camera camera, Canvas canvas)
    {
        s_paiManager = paiManager;
        s_camera = camera;
        s_canvas = canvas;
        s_isInitialized = true;
    }

    /// <summary>The shared cell of a board coordinate pair (x, y).</summary>
    public static Position Vector2Position((int X, int Y) cell) => Position.Get(cell.X, cell.Y);

    /// <summary>Acts before the step's messages, synchronously; nothing by default.</summary>
    public virtual void DoActionBeforeHelp()
    {
    }

    /// <summary>Awaited after <see cref="DoActionBeforeHelp"/>; nothing by default.</summary>
    public virtual Task DoActionBeforeHelpAsync() => Task.CompletedTask;

    /// <summary>What the overlay marks for this step, in place of the step's own target; none by default.</summary>
    public virtual RectTransform? GetTargetObject() => null;

    /// <summary>Undoes what the step showed, after its messages (and its play); nothing by default.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>Cancelled when the step's object is destroyed: the step's waits end there.</summary>
    protected CancellationToken DestroyToken => _destroyed.Token;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        ClearContext();
    }

    internal static void ClearContext()
    {
        s_paiManager = null;
        s_camera = null;
        s_canvas = null;
        s_isInitialized = false;
    }

    internal static void ResetForTests()
    {
        ClearContext();
        CurrentStage = null;
    }
}
