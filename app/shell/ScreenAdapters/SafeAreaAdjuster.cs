using System.Numerics;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;

namespace TessaroApp.Shell.ScreenAdapters;

/// <summary>
/// Fits a UI rectangle's anchors to the screen's safe area (the part not covered by notches or rounded
/// corners), again whenever its detector sees the screen turn. The rectangle's offsets stay as they are.
/// </summary>
public sealed class SafeAreaAdjuster : Component
{
    private RectTransform? _rect;
    private RotationDetector? _listening;

    /// <summary>The detector to listen to; set in the scene.</summary>
    public RotationDetector? RotationDetector { get; set; }

    /// <summary>The anchors that make a rectangle cover <paramref name="safeArea"/> (pixels, origin at the bottom left) of a screen of the given size.</summary>
    public static (Vector2 Min, Vector2 Max) GetAnchors(Rect safeArea, float screenWidth, float screenHeight) =>
        (new Vector2(safeArea.X / screenWidth, safeArea.Y / screenHeight),
         new Vector2((safeArea.X + safeArea.Width) / screenWidth, (safeArea.Y + safeArea.Height) / screenHeight));

    /// <summary>Sets the anchors from the present screen.</summary>
    public void Adjust()
    {
        var screen = GameLoop.Current.Screen;
        float width = screen.Width;
        float height = screen.Height;
        if (_rect is null || width <= 0 || height <= 0)
        {
            return;
        }

        // The engine measures the safe area from the top left; the anchors count from the bottom left.
        var top = screen.SafeArea;
        var fromBottom = new Rect(top.X, height - top.Y - top.Height, top.Width, top.Height);
        var (min, max) = GetAnchors(fromBottom, width, height);
        _rect.AnchorMin = min;
        _rect.AnchorMax = max;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _listening = RotationDetector;
        _listening?.OnRotationOccur.AddListener(Adjust);
    }

    /// <inheritdoc/>
    protected override void Start() => Adjust();

    /// <inheritdoc/>
    protected override void OnDestroy() => _listening?.OnRotationOccur.RemoveListener(Adjust);
}
