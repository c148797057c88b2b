using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;
using VarnokPuzzle.Board;

namespace TessaroApp.Screens.Help;

/// <summary>
/// A board step that marks one tile, or two when the text speaks of a pair: a cover laid exactly over the tile (or
/// over both, corner to corner) on the board's UI layer, which the overlay's marker then surrounds, and the first
/// tile's selection highlight.
/// </summary>
public sealed class PaiSelectResource : WithStageResource
{
    /// <summary>The resource path of the tile cover's template.</summary>
    public const string CoverTemplatePath = "PaiImageCover";

    private Template? _coverTemplate;
    private RectTransform? _cover;

    /// <summary>The tile's cell in board coordinates. Set in the scene.</summary>
    public (int X, int Y) TargetPosition { get; set; }

    /// <summary>A second tile the cover spans with the first; none marks the first alone. Set in the scene.</summary>
    public (int X, int Y)? SecondPosition { get; set; }

    /// <summary>No cover is made, so the overlay marks nothing.</summary>
    public bool DontUseMarker { get; set; }

    /// <summary>The tile is not selected.</summary>
    public bool DontUseSelectEffect { get; set; }

    /// <summary>The cover on show; null before the step's target was asked for and after <see cref="Dispose"/>.</summary>
    public RectTransform? Cover => _cover;

    /// <inheritdoc/>
    public override RectTransform? GetTargetObject()
    {
        var cell = Vector2Position(TargetPosition);
        if (!DontUseMarker)
        {
            var rect = PaiManager.GetScreenRectOfPai(cell);
            if (SecondPosition is { } second && PaiManager.GetScreenRectOfPai(Vector2Position(second)) is { Width: > 0f } other)
            {
                var left = MathF.Min(rect.X, other.X);
                var bottom = MathF.Min(rect.Y, other.Y);
                rect = new Rect(left, bottom, MathF.Max(rect.X + rect.Width, other.X + other.Width) - left, MathF.Max(rect.Y + rect.Height, other.Y + other.Height) - bottom);
            }

            var canvas = Canvas;
            var cover = (_coverTemplate ?? LoadCoverTemplate()).Instantiate(canvas.GameObject).GetComponent<RectTransform>()!;
            var scale = cover.WorldScale;
            cover.SizeDelta = new Vector2(rect.Width / scale.X, rect.Height / scale.Y);
            cover.WorldPosition = new Vector2(rect.X, rect.Y);
            _cover = cover;
        }

        if (!DontUseSelectEffect)
        {
            PaiManager.Select(cell);
        }

        return _cover;
    }

    /// <inheritdoc/>
    public override void Dispose()
    {
        if (_cover is { } cover)
        {
            cover.GameObject.SetActive(false);
            cover.GameObject.Destroy();
            _cover = null;
        }
    }

    /// <inheritdoc/>
    protected override void Awake() => _coverTemplate = LoadCoverTemplate();

    // The cover's pivot and anchors sit at its lower-left corner, so its position is the tile's screen corner.
    private static Template LoadCoverTemplate()
    {
        if (!Resources.Contains(CoverTemplatePath))
        {
            Resources.RegisterTemplate(CoverTemplatePath, new Template(CoverTemplatePath, o =>
            {
                o.AddComponent<RectTransform>(r =>
                {
                    r.SetAnchors(Vector2.Zero, Vector2.Zero);
                    r.Pivot = Vector2.Zero;
                });
                o.AddComponent<Image>(i =>
                {
                    i.Color = Theme.TileCover;
                    i.RaycastTarget = false;
                });
            }));
        }

        return Resources.LoadTemplate(CoverTemplatePath);
    }
}
