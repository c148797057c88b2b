/*
 * Simulates one tile's view by holding its cell, visibility and highlight bits in plain
 * properties. Set and Unset give and take the cell, while Show and Remove switch visibility only.
 * Calls go to a list shared with the other views, so a test can check their order across tiles.
 */
using TessaroCore.Game;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Game;

/// <summary>A tile view that keeps its state and writes every call to the provider's shared log.</summary>
internal sealed class FakePaiController : IPaiController
{
    private readonly List<string> _log;
    private bool _isRotate;

    public FakePaiController(int id, Pai pai, List<string> log)
    {
        Id = id;
        Pai = pai;
        _log = log;
    }

    public int Id { get; }

    public Pai Pai { get; }

    public bool IsRotate
    {
        get => _isRotate;
        // Not logged, so turning tiles adds nothing to the call sequences.
        set => _isRotate = value;
    }

    public HighLightType HighLightType { get; private set; }

    public Position? Position { get; private set; }

    public bool IsVisible { get; private set; }

    public void Set(Position position)
    {
        ArgumentNullException.ThrowIfNull(position);
        Position = position;
        IsVisible = true;
        Write("Set " + position);
    }

    public void Unset()
    {
        Position = null;
        IsVisible = false;
        Write("Unset");
    }

    public void Show()
    {
        // A view must have been given its cell by Set before it can be shown.
        if (Position is null)
        {
            throw new InvalidOperationException("shown without a cell");
        }
        IsVisible = true;
        Write("Show");
    }

    public void Remove()
    {
        IsVisible = false;
        Write("Remove");
    }

    public void SetHighLight(HighLightType highLightType, bool isOn)
    {
        // Merges or strips just the given bits; SELECTED survives when HINTS goes off.
        HighLightType = isOn ? HighLightType | highLightType : HighLightType & ~highLightType;
        Write((isOn ? "On " : "Off ") + highLightType);
    }

    /// <summary>
    /// Leaves the HighLightType bits untouched.
    /// </summary>
    public void ClearAllHighLight() => Write("ClearAllHighLight");

    private void Write(string call) => _log.Add(Id + " " + call);
}
