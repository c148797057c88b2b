using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Touch;

/// <summary>
/// Turns a touched point into the cell the player most likely meant, by an ordered list of assist rules
/// over the stage's present board; the first rule that applies decides. One per stage and screen area.
/// </summary>
public sealed partial class TouchAssistant
{
    private readonly IStage _stage;
    private readonly int _boardWidth;
    private readonly int _boardHeight;
    private List<AssistMethod> _assistSettings = new();

    /// <summary>Creates the assistant of a stage shown over an area.</summary>
    /// <exception cref="ArgumentException">"stageArea is empty".</exception>
    /// <exception cref="NullReferenceException">No stage.</exception>
    public TouchAssistant(IStage stage, StageArea stageArea)
    {
        if (stageArea.IsEmpty)
        {
            throw new ArgumentException("stageArea is empty");
        }
        _stage = stage ?? throw new NullReferenceException("stage is null");
        StageArea = stageArea;
        _boardWidth = StageSizes.GetWidth(stage.StageSize);
        _boardHeight = StageSizes.GetHeight(stage.StageSize);
        PaiWidth = stageArea.Width / _boardWidth;
        PaiHeight = stageArea.Height / _boardHeight;
    }

    /// <summary>A new assist list that corrects nothing.</summary>
    public static List<AssistMethod> Nothing => new() { new AssistMethod(AssistType.NO_ASSIST, 0) };

    /// <summary>The area given at creation.</summary>
    public StageArea StageArea { get; }

    /// <summary>One cell's width in world units.</summary>
    public double PaiWidth { get; }

    /// <summary>One cell's height in world units.</summary>
    public double PaiHeight { get; }

    /// <summary>Replaces the assist list by a copy of <paramref name="assistSettings"/>; null empties it.</summary>
    public void SetAssistSettings(IEnumerable<AssistMethod>? assistSettings)
    {
        _assistSettings = assistSettings is null ? new List<AssistMethod>() : new List<AssistMethod>(assistSettings);
    }

    /// <summary>The touched cell without correction (a margin cell is possible); null outside the area
    /// grown by one cell on every side.</summary>
    public Position? GetNormalPosition(double touchedPointX, double touchedPointY) =>
        Woird2Position(touchedPointX, touchedPointY, out _);

    /// <summary>
    /// The cell meant by a touch, corrected by the assist list; null outside the grown area or when a rule
    /// refuses the touch. Only the swapping rule replaces <paramref name="selectedPosition"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The list holds an unknown assist type.</exception>
    public Position? GetAssistedPosition(double touchedPointX, double touchedPointY, ref Position? selectedPosition)
    {
        Position? touched = Woird2Position(touchedPointX, touchedPointY, out Difference offset);
        if (touched is null)
        {
            return null;
        }
        foreach (AssistMethod method in _assistSettings)
        {
            double d = method.EffectiveDistance;
            switch (method.AssistType)
            {
                case AssistType.NO_ASSIST:
                    return touched;
                case AssistType.NO_SELECT:
                    return null;
                case AssistType.SELECT_IF_TOUCH:
                    if (!IsEmpty(touched))
                    {
                        return touched;
                    }
                    break;
                case AssistType.SELECT_IF_OPEN:
                    if (IsOpen(touched))
                    {
                        return touched;
                    }
                    break;
                case AssistType.SELECT_IF_REMOVABLE:
                    if (IsRemovable(touched))
                    {
                        return touched;
                    }
                    break;
                case AssistType.SELECT_IF_REMOVE_COMPLETED:
                    if (IsPairWith(touched, selectedPosition))
                    {
                        return touched;
                    }
                    break;
                case AssistType.SNAP_IF_OPEN:
                    if (IsOpen(touched))
                    {
                        return touched;
                    }
                    if (GetNearest(_stage.OpenPositions, touched, offset, d) is { } open)
                    {
                        return open;
                    }
                    break;
                case AssistType.SNAP_IF_REMOVABLE:
                    if (IsRemovable(touched))
                    {
                        return touched;
                    }
                    if (GetNearest(CellsOf(_stage.RemovablePairs), touched, offset, d) is { } removable)
                    {
                        return removable;
                    }
                    break;
                case AssistType.SNAP_IF_REMOVE_COMPLETED:
                    if (IsPairWith(touched, selectedPosition))
                    {
                        return touched;
                    }
                    if (GetNearest(PartnersOf(selectedPosition), touched, offset, d) is { } partner)
                    {
                        return partner;
                    }
                    break;
                case AssistType.SNAP_IF_ALONE:
                    if (GetNearestAlone(touched, offset, d) is { } alone)
                    {
                        return alone;
                    }
                    break;
                case AssistType.SNAP_NEAREST:
                    if (GetNearest(CellsOf(_stage.RemainedPairs), touched, offset, d) is { } nearest)
                    {
                        return nearest;
                    }
                    break;
                case AssistType.SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED:
                    if (selectedPosition is null)
                    {
                        break;
                    }
                    if (IsPairWith(touched, selectedPosition))
                    {
                        return touched;
                    }
                    if (GetNearest(PartnersOf(touched), selectedPosition, new Difference(0, 0), d) is { } swapped)
                    {
                        selectedPosition = swapped;
                        return touched;
                    }
                    break;
                default:
                    throw new InvalidOperationException(FormattableString.Invariant($"unknown assist type {method.AssistType}"));
            }
        }
        return touched;
    }

    // The cell under a point and where the point lies in it; null outside the area grown by one cell.
    private Position? Woird2Position(double x, double y, out Difference offset)
    {
        offset = default;
        StageArea area = StageArea;
        if (!(x >= area.Left - PaiWidth && x < area.Right + PaiWidth && y >= area.Top - PaiHeight && y < area.Bottom + PaiHeight))
        {
            return null;
        }
        // Rounding at the far edge of the grown area must not leave the margin ring.
        int cx = Math.Clamp((int)Math.Floor((x - area.Left) / PaiWidth), -1, _boardWidth);
        int cy = Math.Clamp((int)Math.Floor((y - area.Top) / PaiHeight), -1, _boardHeight);
        offset = new Difference(
            (x - (area.Left + PaiWidth * (cx + 0.5))) / PaiWidth,
            (y - (area.Top + PaiHeight * (cy + 0.5))) / PaiHeight);
        return Position.Get(cx, cy);
    }

    private bool IsOnBoard(Position? cell) =>
        cell is not null && cell.X >= 0 && cell.Y >= 0 && cell.X < _boardWidth && cell.Y < _boardHeight;

    private bool IsEmpty(Position? cell) => !IsOnBoard(cell) || _stage[cell!] == Pai.NULL;

    private bool IsOpen(Position? cell) => IsOnBoard(cell) && _stage.OpenPositions.Contains(cell!);

    private bool IsRemovable(Position? cell) =>
        IsOnBoard(cell) && _stage.RemovablePairs.Any(pair => pair.Contains(cell!));

    private bool IsPairWith(Position? cell, Position? selected) =>
        IsOnBoard(cell) && IsOnBoard(selected) && !ReferenceEquals(cell, selected)
        && _stage.RemovablePairs.Contains(PaiPair.Get(cell!, selected!));

    private bool IsAlone(Position cell)
    {
        if (IsEmpty(cell))
        {
            return false;
        }
        for (int i = -1; i <= 1; i++)
        {
            for (int j = -1; j <= 1; j++)
            {
                if ((i != 0 || j != 0) && IsTileAt(cell.X + i, cell.Y + j))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private bool IsTileAt(int x, int y) =>
        x >= 0 && y >= 0 && x < _boardWidth && y < _boardHeight && _stage[x, y] != Pai.NULL;

    // The cells of the pairs, each pair's first cell then its second, repeats dropped.
    private static List<Position> CellsOf(IEnumerable<PaiPair> pairs)
    {
        var cells = new List<Position>();
        var seen = new HashSet<Position>();
        foreach (PaiPair pair in pairs)
        {
            foreach (Position cell in pair.GetPositions())
            {
                if (seen.Add(cell))
                {
                    cells.Add(cell);
                }
            }
        }
        return cells;
    }

    // The other cells of the removable pairs that contain the cell.
    private List<Position> PartnersOf(Position? cell)
    {
        var partners = new List<Position>();
        if (cell is null)
        {
            return partners;
        }
        foreach (PaiPair pair in _stage.RemovablePairs)
        {
            if (pair.Contains(cell))
            {
                partners.Add(ReferenceEquals(pair.Position0, cell) ? pair.Position1 : pair.Position0);
            }
        }
        return partners;
    }

    // The tiles in the square of half-side ceil(distance) around the origin, column outer, row inner.
    private List<Position> GetAround(Position origin, double distance)
    {
        int reach = (int)Math.Ceiling(distance);
        var cells = new List<Position>();
        for (int i = -reach; i <= reach; i++)
        {
            for (int j = -reach; j <= reach; j++)
            {
                int x = origin.X + i;
                int y = origin.Y + j;
                if (IsTileAt(x, y))
                {
                    cells.Add(Position.Get(x, y));
                }
            }
        }
        return cells;
    }

    private Position? GetNearest(IEnumerable<Position> candidates, Position? origin, Difference offset, double distance)
    {
        if (origin is null)
        {
            return null;
        }
        var around = new HashSet<Position>(GetAround(origin, distance));
        Position? best = null;
        double bestDistance = double.MaxValue;
        double limit = distance * distance;
        foreach (Position candidate in candidates)
        {
            if (!around.Contains(candidate))
            {
                continue;
            }
            double d = SquaredDistance(origin, offset, candidate);
            if (d <= limit && d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return best;
    }

    private Position? GetNearestAlone(Position origin, Difference offset, double distance)
    {
        Position? best = null;
        double bestDistance = double.MaxValue;
        foreach (Position candidate in GetAround(origin, distance))
        {
            if (!IsAlone(candidate))
            {
                continue;
            }
            double d = SquaredDistance(origin, offset, candidate);
            if (d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return best;
    }

    // Squared distance in tile units from the touched point to the candidate's cell rectangle.
    private static double SquaredDistance(Position origin, Difference offset, Position candidate)
    {
        int dx = candidate.X - origin.X;
        int dy = candidate.Y - origin.Y;
        double d = 0;
        if (dx != 0)
        {
            double gap = Math.Abs(dx - offset.X) - 0.5;
            d += gap * gap;
        }
        if (dy != 0)
        {
            double gap = Math.Abs(dy - offset.Y) - 0.5;
            d += gap * gap;
        }
        return d;
    }
}
