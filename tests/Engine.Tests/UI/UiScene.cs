using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless loop with one canvas whose units are window pixels (reference 1280 x 720 on a 1280 x 720
/// window), helpers to build elements, and presses given in UI space (origin bottom left).
/// </summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1280, int height = 720, string? dataPath = null)
    {
        Backend = new HeadlessBackend(width, height);
        Loop = new GameLoop(Backend, new FixedStepClock(), new GameLoopOptions { DataPath = dataPath });
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280, 720));
        Step();
    }

    public HeadlessBackend Backend { get; }

    public GameLoop Loop { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    /// <summary>A child with a rectangle at (x, y) lower-left corner, of the given size, anchored and pivoted at the lower left of its parent.</summary>
    public static RectTransform Place(GameObject o, float x, float y, float width, float height)
    {
        var rect = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A new object under <paramref name="parent"/> (the canvas when null) with a rectangle and an image.</summary>
    public GameObject Panel(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var o = new GameObject(name, parent ?? CanvasObject);
        Place(o, x, y, width, height);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>A button with its image at the given rectangle.</summary>
    public Button Button(string name, float x, float y, float width, float height, GameObject? parent = null)
        => Panel(name, x, y, width, height, parent).AddComponent<Button>();

    /// <summary>A dropdown box at (100, 500), 300 x 50, with a caption over it and the given options, stepped once.</summary>
    public Dropdown Dropdown(params string[] options)
    {
        var o = Panel("Dropdown", 100, 500, 300, 50);
        var caption = new GameObject("Label", o);
        Place(caption, 0, 0, 300, 50);
        var text = caption.AddComponent<Text>();
        var dropdown = o.AddComponent<Dropdown>(d => d.CaptionText = text);
        dropdown.AddOptions(options);
        Step();
        return dropdown;
    }

    /// <summary>The window point (origin top left) of a UI point (origin bottom left).</summary>
    public Vector2 Window(float x, float y) => new(x, Backend.Height - y);

    /// <summary>A press and release at a UI point, stepped through.</summary>
    public void Tap(float x, float y)
    {
        Loop.Input.Synthetic.Tap(Window(x, y));
        Run();
    }

    /// <summary>A press at a UI point, one frame.</summary>
    public void Press(float x, float y)
    {
        Loop.Input.Synthetic.Press(Window(x, y));
        Step();
    }

    /// <summary>Runs frames until the synthetic input is used up.</summary>
    public void Run()
    {
        while (Loop.Input.Synthetic.PendingFrames > 0)
        {
            Step();
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Step();
        }
    }

    public void Dispose() => Loop.Dispose();
}
