using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Data;

namespace TessaroApp.Screens.StartDialog;

/// <summary>The difficulty filter of the records panel: any difficulty, then the seven classes in order.</summary>
public sealed class DifficultyDropdownController : DropdownController<Difficulty>
{
    /// <inheritdoc/>
    protected override void InitSource() => Source = [.. Enum.GetValues<Difficulty>().Order()];

    /// <inheritdoc/>
    protected override string GetItemString(Difficulty item) => DifficultyExtension.GetLabel(item);
}
