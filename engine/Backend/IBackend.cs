namespace Engine.Backend;

/// <summary>
/// Everything the engine takes from the machine: window, drawing, graphics resources, sound and raw input.
/// The frame loop drives it in this order each frame: <see cref="IInputBackend.PollInput"/>, the game's update,
/// <see cref="IDrawBackend.BeginFrame"/>, the draw calls, <see cref="IDrawBackend.EndFrame"/>.
/// All members are called on the main thread only.
/// </summary>
public interface IBackend : IWindowBackend, IDrawBackend, IGraphicsResources, IAudioBackend, IInputBackend
{
    /// <summary>A short name for logs ("headless", "raylib").</summary>
    string Name { get; }
}
