using System.Numerics;
using Engine.Backend;
using Engine.Frame;

namespace Engine.Objects;

/// <summary>
/// An orthographic camera over the world layer, looking at its object's world position; world y grows downward.
/// Cameras without a <see cref="TargetTexture"/> draw to the window every frame (in <see cref="Depth"/> order,
/// under the UI); a camera with one draws only when asked (<see cref="Render"/>), e.g. for a capture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The colour behind the world in this camera's viewport.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Whether the viewport is filled with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Cameras draw in ascending depth; equal depths keep the scene order.</summary>
    public int Depth { get; set; }

    /// <summary>The part of the window (or target) drawn into, as fractions: (0, 0, 1, 1) is all of it, top-left origin.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Where the camera draws instead of the window; null draws to the window each frame.</summary>
    public IRenderTarget? TargetTexture { get; set; }

    /// <summary>The first active window camera by depth, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? main = null;
            foreach (var camera in GameLoop.Current.Lifecycle.Cameras)
            {
                if (camera.IsActiveAndEnabled && camera.TargetTexture is null && (main is null || camera.Depth < main.Depth))
                {
                    main = camera;
                }
            }

            return main;
        }
    }

    /// <summary>The viewport in pixels of the target or window.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetTexture is { } t ? (t.Width, t.Height) : (GameLoop.Current.Screen.Width, GameLoop.Current.Screen.Height);
            return new Rect(ViewportRect.X * w, ViewportRect.Y * h, ViewportRect.Width * w, ViewportRect.Height * h);
        }
    }

    /// <summary>The camera's view as the backend takes it.</summary>
    public WorldView View
    {
        get
        {
            var p = Transform.Position;
            return new WorldView(new Vector2(p.X, p.Y), OrthographicSize, PixelRect);
        }
    }

    /// <summary>Converts a point in window (or target) pixels to the world.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => View.ScreenToWorld(screen);

    /// <summary>Converts a screen point to the world, keeping its z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var world = ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(world.X, world.Y, screen.Z);
    }

    /// <summary>Converts a world point to window (or target) pixels.</summary>
    public Vector2 WorldToScreen(Vector2 world) => View.WorldToScreen(world);

    /// <summary>Converts a world point to the screen, keeping its z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector3(screen.X, screen.Y, world.Z);
    }

    /// <summary>Draws the world once into <see cref="TargetTexture"/>, now.</summary>
    public void Render()
    {
        var target = TargetTexture ?? throw new InvalidOperationException("The camera has no target texture to render into.");
        var loop = GameLoop.Current;
        loop.AssertMainThread();
        var backend = loop.Backend;
        backend.BeginRenderTarget(target, ClearsBackground ? BackgroundColor : Color.Clear);
        try
        {
            var renderers = new List<IWorldRenderer>();
            WorldRenderPass.FillActiveRenderers(loop, renderers);
            WorldRenderPass.DrawThrough(this, backend, renderers, clear: false);
        }
        finally
        {
            backend.EndRenderTarget();
        }
    }

    /// <summary>Renders once into a new target of the given size and reads the picture back; the camera's own target is kept.</summary>
    public PixelImage RenderToImage(int width, int height)
    {
        var backend = GameLoop.Current.Backend;
        var previous = TargetTexture;
        using var target = backend.CreateRenderTarget(width, height);
        TargetTexture = target;
        try
        {
            Render();
            return backend.ReadPixels(target);
        }
        finally
        {
            TargetTexture = previous;
        }
    }
}
