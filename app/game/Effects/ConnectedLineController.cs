using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.Tweens;
using TessaroApp.Shell.Common;
using TessaroCore.Options;

namespace TessaroApp.Game.Effects;

/// <summary>
/// Draws the route that joined a removed pair: one child line renderer per straight segment, each widening and
/// fading out on its own. A new line started before the last one faded stops the old animations and restarts
/// the reused segments from the start.
/// </summary>
public sealed class ConnectedLineController : Component
{
    private readonly List<List<Tween>> _oldAnimatioans = [];
    private readonly Color _clearColor = new(1f, 1f, 1f, 0f);
    private LineRenderer[] _lines = [];
    private Color _lineColor = Color.White;
    private bool _isInitialized;

    /// <summary>How long a segment takes to widen and fade, in seconds.</summary>
    public float Duration { get; set; } = 1.5f;

    /// <summary>The ease of the widening and fading.</summary>
    public Ease Ease { get; set; } = Ease.OutCubic;

    /// <summary>The width a segment starts with, in world units.</summary>
    public float StartWidth { get; set; } = 0.05f;

    /// <summary>The width a segment ends with, in world units.</summary>
    public float MaxWidth { get; set; } = 0.3f;

    /// <summary>The segment renderers, in child order.</summary>
    public IReadOnlyList<LineRenderer> Lines
    {
        get
        {
            Initialize();
            return _lines;
        }
    }

    /// <summary>Draws the route through the points (the corners from the first tile to the second).</summary>
    public void Show(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        Initialize();
        var n = points.Count;
        for (var i = 0; i < _lines.Length; i++)
        {
            foreach (var animation in _oldAnimatioans[i])
            {
                animation.Kill(complete: false);
            }

            _oldAnimatioans[i].Clear();
            var line = _lines[i];
            if (i >= n - 1)
            {
                line.GameObject.SetActive(false);
                continue;
            }

            line.PositionCount = 2;
            line.SetPosition(0, points[i]);
            line.SetPosition(1, points[i + 1]);
            line.StartWidth = StartWidth;
            line.EndWidth = StartWidth;
            line.StartColor = _lineColor;
            line.EndColor = _lineColor;
            line.GameObject.SetActive(true);

            var segmentObject = line.GameObject;
            _oldAnimatioans[i].Add(Tweening.To(() => line.StartColor, c =>
                {
                    line.StartColor = c;
                    line.EndColor = c;
                }, _clearColor, Duration)
                .From(_lineColor)
                .SetEase(Ease)
                .SetLink(GameObject)
                .OnComplete(() => segmentObject.SetActive(false))
                .Play());
            _oldAnimatioans[i].Add(Tweening.To(() => line.StartWidth, w => line.StartWidth = w, MaxWidth, Duration)
                .SetEase(Ease).SetLink(GameObject).Play());
            _oldAnimatioans[i].Add(Tweening.To(() => line.EndWidth, w => line.EndWidth = w, MaxWidth, Duration)
                .SetEase(Ease).SetLink(GameObject).Play());
        }
    }

    /// <summary>Deactivates every segment.</summary>
    public void Hide()
    {
        Initialize();
        foreach (var line in _lines)
        {
            line.GameObject.SetActive(false);
        }
    }

    /// <inheritdoc/>
    protected override void Start() => Initialize();

    // Done when the line starts, or at its first use when a removal comes first.
    private void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        _lines = GameObject.GetComponentsInChildren<LineRenderer>(includeInactive: true).ToArray();
        foreach (var _ in _lines)
        {
            _oldAnimatioans.Add([]);
        }

        _lineColor = Tools.ToPlatformColor(Settings.ConnectLineEffectColor);
        Hide();
    }
}
