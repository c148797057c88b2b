using Engine.Backend;

namespace Engine.Frame;

/// <summary>
/// A layer of drawing the frame loop runs each frame between <see cref="IDrawBackend.BeginFrame"/> and
/// <see cref="IDrawBackend.EndFrame"/>, in ascending <see cref="Order"/> (the world layer low, the UI above it).
/// Added with <see cref="GameLoop.AddRenderPass"/>.
/// </summary>
public interface IRenderPass
{
    /// <summary>Lower orders draw first, so higher ones appear on top. Equal orders draw in the order they were added.</summary>
    int Order { get; }

    /// <summary>Issues this layer's draw calls.</summary>
    void Render(IBackend backend);
}
