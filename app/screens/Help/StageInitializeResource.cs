using Engine.Objects;
using Engine.UI;
using TessaroApp.Game.Board;

namespace TessaroApp.Screens.Help;

/// <summary>Registers a scene's board context for its board steps when its object is first activated.</summary>
public sealed class StageInitializeResource : WithStageResource
{
    /// <summary>The board view. Set in the scene.</summary>
    public PaiManager? BoardView { get; set; }

    /// <summary>The board's camera. Set in the scene.</summary>
    public Camera? BoardCamera { get; set; }

    /// <summary>The UI layer over the board. Set in the scene.</summary>
    public Canvas? BoardCanvas { get; set; }

    /// <inheritdoc/>
    /// <exception cref="InvalidProgramException">A reference is unset, or a context is already registered.</exception>
    protected override void Awake()
    {
        var paiManager = BoardView ?? throw new InvalidProgramException("PaiManager not set.");
        var camera = BoardCamera ?? throw new InvalidProgramException("Camera not set.");
        var canvas = BoardCanvas ?? throw new InvalidProgramException("Canvas not set.");
        if (IsContextInitialized)
        {
            throw new InvalidProgramException("already initialized.");
        }

        SetPaiManeger(paiManager, camera, canvas);
    }
}
