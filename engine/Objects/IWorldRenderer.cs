using Engine.Backend;

namespace Engine.Objects;

/// <summary>A component that draws on the world layer, below the UI, through every camera.</summary>
public interface IWorldRenderer
{
    /// <summary>Higher orders draw later (on top); equal orders keep the scene order (depth first).</summary>
    int SortingOrder { get; }

    /// <summary>Issues the draw calls in world units; the camera's view is already in effect.</summary>
    void DrawWorld(IDrawBackend draw);
}
