using Engine.Objects;
using TessaroCore.Data;
using VarnokPuzzle.Board;

namespace TessaroApp.Screens.Records;

/// <summary>The records panel of the title: one row per day of the last week and one for the all-time total.</summary>
public sealed class RecordPanelManager : Component
{
    private readonly List<RecordUnitController> _recordUnitControllers = [];

    /// <summary>The rows, refreshed in this order; set in the scene.</summary>
    public List<RecordUnitController> RecordUnitControllers => _recordUnitControllers;

    /// <summary>Fills every row with the records of one stage size and difficulty (UNDEFINED and Unspecified stand for all).</summary>
    public void Reflesh(StageSize selectedStageSize, Difficulty selectedDifficulty)
    {
        foreach (var row in _recordUnitControllers)
        {
            row.SetRecordValue(selectedStageSize, selectedDifficulty);
        }
    }
}
