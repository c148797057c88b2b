using Engine.Backend;
using Engine.Frame;

namespace Engine.Objects;

/// <summary>
/// The world layer: every frame, each window <see cref="Camera"/> (by depth) fills its viewport with its background
/// and draws every active <see cref="IWorldRenderer"/> of the live scenes, in ascending sorting order (ties keep the
/// scene order). The frame loop adds it itself, at <see cref="DefaultOrder"/>, below the UI.
/// </summary>
public sealed class WorldRenderPass : IRenderPass
{
    /// <summary>The world layer's render order (the UI draws at a higher one).</summary>
    public const int DefaultOrder = 0;

    /// <inheritdoc/>
    public int Order => DefaultOrder;

    /// <inheritdoc/>
    public void Render(IBackend backend)
    {
        var loop = GameLoop.Current;
        var cameras = FindWindowCameras(loop);
        if (cameras.Count == 0)
        {
            return;
        }

        var renderers = CollectRenderers(loop);
        foreach (var camera in cameras)
        {
            DrawThrough(camera, backend, renderers, clear: camera.ClearsBackground);
        }
    }

    internal static IReadOnlyList<Camera> FindWindowCameras(GameLoop loop) => loop.Scenes.LiveScenes
        .SelectMany(s => s.FindComponents<Camera>())
        .Where(c => c.IsActiveAndEnabled && c.TargetTexture is null)
        .OrderBy(c => c.Depth)
        .ToArray();

    internal static IReadOnlyList<IWorldRenderer> CollectRenderers(GameLoop loop) => loop.Scenes.LiveScenes
        .SelectMany(s => s.FindComponents<IWorldRenderer>())
        .Where(r => r is not Component c || c.IsActiveAndEnabled)
        .OrderBy(r => r.SortingOrder)
        .ToArray();

    internal static void DrawThrough(Camera camera, IDrawBackend draw, IReadOnlyList<IWorldRenderer> renderers, bool clear)
    {
        var view = camera.View;
        if (clear)
        {
            draw.DrawRectangle(view.Viewport, camera.BackgroundColor);
        }

        draw.BeginWorld(view);
        try
        {
            foreach (var renderer in renderers)
            {
                try
                {
                    renderer.DrawWorld(draw);
                }
                catch (Exception e)
                {
                    ErrorReport.Report(e, $"drawing {renderer}");
                }
            }
        }
        finally
        {
            draw.EndWorld();
        }
    }
}
