using System.Numerics;
using Engine.Backend;

namespace Engine.Objects;

/// <summary>
/// Draws a polyline through its positions, in world space or in the object's local space, with widths and colours
/// running from the start values to the end values along its length; <see cref="Loop"/> closes it.
/// </summary>
public sealed class LineRenderer : Component, IWorldRenderer
{
    private readonly List<Vector3> _positions = [];
    private Vector2[] _buffer = [];

    /// <summary>How many positions the line has; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_positions.Count > value)
            {
                _positions.RemoveAt(_positions.Count - 1);
            }

            while (_positions.Count < value)
            {
                _positions.Add(Vector3.Zero);
            }
        }
    }

    /// <summary>Whether positions are world points (true) or points in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width at the first point, in world units.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point, in world units.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Whether the last point joins the first.</summary>
    public bool Loop { get; set; }

    /// <inheritdoc/>
    public int SortingOrder { get; set; }

    /// <summary>Sets one position.</summary>
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Reads one position.</summary>
    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces every position.</summary>
    public void SetPositions(IEnumerable<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        _positions.Clear();
        _positions.AddRange(positions);
    }

    /// <summary>The positions as world points.</summary>
    public Vector2[] GetWorldPoints()
    {
        var points = new Vector2[_positions.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var p = UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);
            points[i] = new Vector2(p.X, p.Y);
        }

        return points;
    }

    /// <inheritdoc/>
    public void DrawWorld(IDrawBackend draw)
    {
        if (_positions.Count < 2 || (StartColor.A <= 0f && EndColor.A <= 0f))
        {
            return;
        }

        if (_buffer.Length != _positions.Count)
        {
            _buffer = new Vector2[_positions.Count];
        }

        for (var i = 0; i < _buffer.Length; i++)
        {
            var p = UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);
            _buffer[i] = new Vector2(p.X, p.Y);
        }

        var widthScale = UseWorldSpace ? 1f : Math.Abs(Transform.LossyScale.X);
        draw.DrawLineStrip(_buffer, StartWidth * widthScale, EndWidth * widthScale, StartColor, EndColor, Loop);
    }
}
