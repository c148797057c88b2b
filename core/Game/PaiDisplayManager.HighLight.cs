using VarnokPuzzle.Board;

namespace TessaroCore.Game;

public sealed partial class PaiDisplayManager
{
    /// <summary>
    /// Moves the selection to a cell (null: no selection). The new tile is switched on before the old one
    /// is switched off; selecting the cell already selected changes nothing.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The cell has no view.</exception>
    public void Select(Position? position)
    {
        if (ReferenceEquals(position, SelectedPosition) || (position is not null && position.Equals(SelectedPosition)))
        {
            return;
        }
        if (position is not null)
        {
            _use[position].SetHighLight(HighLightType.SELECTED, true);
        }
        if (SelectedPosition is not null && _use.TryGetValue(SelectedPosition, out var previous))
        {
            previous.SetHighLight(HighLightType.SELECTED, false);
        }
        SelectedPosition = position;
    }

    /// <summary>Hides the two tiles of a removed pair and forgets the selection.</summary>
    /// <exception cref="KeyNotFoundException">A cell of the pair has no view.</exception>
    public void RemovePair(PaiPair pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        RemovePair(pair.GetPositions());
    }

    /// <summary>Hides the tiles on the given cells and forgets the selection.</summary>
    /// <exception cref="KeyNotFoundException">A cell has no view; nothing is changed then.</exception>
    public void RemovePair(Position[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var paiControllers = LookUp(positions);
        ForgetSelection(positions);
        foreach (var paiController in paiControllers)
        {
            paiController.ClearAllHighLight();
            paiController.Remove();
        }
    }

    /// <summary>Shows the two tiles of a stepped-back pair again and forgets the selection.</summary>
    /// <exception cref="KeyNotFoundException">A cell of the pair has no view.</exception>
    public void ShowPair(PaiPair pair) => ShowPairs([pair]);

    /// <summary>
    /// Shows the tiles of stepped-back pairs again, in order, and forgets the selection. The views keep
    /// their cells: nothing is reassigned.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A cell has no view; nothing is changed then.</exception>
    public void ShowPairs(PaiPair[] pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var positions = pairs.SelectMany(pair => pair.GetPositions()).ToArray();
        var paiControllers = LookUp(positions);
        ForgetSelection(positions);
        foreach (var paiController in paiControllers)
        {
            paiController.ClearAllHighLight();
            paiController.Show();
        }
    }

    /// <summary>Switches the hint highlight on at the tiles of the pairs, pair by pair.</summary>
    /// <exception cref="KeyNotFoundException">A cell has no view.</exception>
    public void ShowHints(IEnumerable<PaiPair> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        SetHighLight(HighLightType.HINTS, pairs.SelectMany(pair => pair.GetPositions()));
    }

    /// <summary>Switches the hint highlight off wherever it is on.</summary>
    public void HideHints() => ClearHighLight(HighLightType.HINTS);

    /// <summary>Marks the two tiles of the next pair of a sample solution.</summary>
    /// <exception cref="KeyNotFoundException">A cell of the pair has no view.</exception>
    public void ShowSolutionSample(PaiPair pair)
    {
        ArgumentNullException.ThrowIfNull(pair);
        SetHighLight(HighLightType.SAMPLE, pair.GetPositions());
    }

    /// <summary>Switches the sample-solution mark off wherever it is on.</summary>
    public void HideSolutionSample() => ClearHighLight(HighLightType.SAMPLE);

    /// <summary>Switches a highlight on at the given cells, in order; a cell given twice is switched on twice.</summary>
    /// <exception cref="KeyNotFoundException">A cell has no view.</exception>
    public void SetHighLight(HighLightType highLightType, IEnumerable<Position> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        foreach (var position in positions)
        {
            _use[position].SetHighLight(highLightType, true);
        }
    }

    /// <summary>
    /// Switches a highlight off at every assigned view, hidden ones included, that holds all its bits.
    /// <see cref="HighLightType.NONE"/> does nothing.
    /// </summary>
    public void ClearHighLight(HighLightType highLightType)
    {
        if (highLightType == HighLightType.NONE)
        {
            return;
        }
        var lit = _use.Values.Where(paiController => (paiController.HighLightType & highLightType) == highLightType).ToArray();
        foreach (var paiController in lit)
        {
            paiController.SetHighLight(highLightType, false);
        }
    }

    private IPaiController[] LookUp(Position[] positions)
    {
        var paiControllers = new IPaiController[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            paiControllers[i] = _use[positions[i]];
        }
        return paiControllers;
    }

    // A selected tile outside the given cells would otherwise stay lit as selected while nothing is; a tile
    // among them loses its colour anyway when it is hidden or shown again.
    private void ForgetSelection(Position[] positions)
    {
        var selected = SelectedPosition;
        SelectedPosition = null;
        if (selected is not null && Array.IndexOf(positions, selected) < 0 && _use.TryGetValue(selected, out var paiController))
        {
            paiController.SetHighLight(HighLightType.SELECTED, false);
        }
    }
}
