using Engine.Objects;
using TessaroApp.Game.Capture;
using TessaroApp.Game.Effects;
using TessaroApp.Game.Input;

namespace TessaroApp.Game.Board;

/// <summary>The board's objects in a scene, as <see cref="BoardBuilder"/> made them.</summary>
/// <param name="PaiManager">The board view.</param>
/// <param name="GameInputManager">The tap input beside it.</param>
/// <param name="Camera">The board camera.</param>
/// <param name="CaptureCameraController">The capture camera.</param>
/// <param name="ConnectedLineController">The connecting line.</param>
/// <param name="RemoveEffectCreator">The ring effects' maker.</param>
public sealed record BoardObjects(
    PaiManager PaiManager,
    GameInputManager GameInputManager,
    Camera Camera,
    CaptureCameraController CaptureCameraController,
    ConnectedLineController ConnectedLineController,
    RemoveEffectCreator RemoveEffectCreator);
