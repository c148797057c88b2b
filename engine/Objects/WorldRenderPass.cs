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

    // Filled each frame from the loop's kept lists; reused, so drawing allocates nothing.
    private readonly List<Camera> _cameras = [];
    private readonly List<IWorldRenderer> _active = [];

    /// <inheritdoc/>
    public void Render(IBackend backend)
    {
        var loop = GameLoop.Current;
        FillWindowCameras(loop, _cameras);
        if (_cameras.Count == 0)
        {
            return;
        }

        try
        {
            FillActiveRenderers(loop, _active);
            foreach (var camera in _cameras)
            {
                DrawThrough(camera, backend, _active, clear: camera.ClearsBackground);
            }
        }
        finally
        {
            _cameras.Clear();
            _active.Clear();
        }
    }

    /// <summary>The active window cameras (no target texture), by ascending depth; equal depths in scene order.</summary>
    internal static void FillWindowCameras(GameLoop loop, List<Camera> into)
    {
        into.Clear();
        foreach (var camera in loop.Lifecycle.Cameras)
        {
            if (camera.IsActiveAndEnabled && camera.TargetTexture is null)
            {
                // Insertion after every camera of the same or a lower depth keeps the scene order among equals.
                var at = into.Count;
                while (at > 0 && into[at - 1].Depth > camera.Depth)
                {
                    at--;
                }

                into.Insert(at, camera);
            }
        }
    }

    /// <summary>The active world renderers in drawing order (ascending sorting order, ties in scene order).</summary>
    internal static void FillActiveRenderers(GameLoop loop, List<IWorldRenderer> into)
    {
        into.Clear();
        foreach (var renderer in loop.Lifecycle.SortedRenderers)
        {
            if (renderer is not Component c || c.IsActiveAndEnabled)
            {
                into.Add(renderer);
            }
        }
    }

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
