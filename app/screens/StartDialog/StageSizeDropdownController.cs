using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Data;
using VarnokPuzzle.Board;

namespace TessaroApp.Screens.StartDialog;

/// <summary>The stage-size filter of the records panel: all sizes, then the six sizes offered.</summary>
public sealed class StageSizeDropdownController : DropdownController<StageSize>
{
    /// <inheritdoc/>
    protected override void InitSource() => Source =
        [StageSize.UNDEFINED, StageSize.L14_6, StageSize.L16_7, StageSize.L17_8, StageSize.P8_10, StageSize.P9_12, StageSize.P10_12];

    /// <inheritdoc/>
    protected override string GetItemString(StageSize item) => StageSizeExtension.GetStageSizeLabel(item) ?? item.ToString();
}
