using System.Globalization;
using TessaroApp.Shell.UI;
using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Options;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>The touch-assist level: the four presets (not the custom one).</summary>
public class AssistTypeDropdownController : DropdownController<AssistType>
{
    /// <inheritdoc/>
    protected override string GetItemString(AssistType item) =>
        string.Format(CultureInfo.InvariantCulture, "Settings_AssistType_{0}.Content", item).GetLocalizedOrKey();

    /// <inheritdoc/>
    protected override void InitSource() => Source = [AssistType.Nothing, AssistType.Weak, AssistType.Medium, AssistType.Strong];
}

/// <summary>The kind of in-game time display.</summary>
public class ElapsedTimeDisplayTypeDropdownController : DropdownController<ElapsedTimeDisplayType>
{
    /// <inheritdoc/>
    protected override string GetItemString(ElapsedTimeDisplayType item) =>
        string.Format(CultureInfo.InvariantCulture, "Settings_ElapsedTimeDisplayType_{0}", item).GetLocalizedOrKey();

    /// <inheritdoc/>
    protected override void InitSource() => Source = [ElapsedTimeDisplayType.Normal, ElapsedTimeDisplayType.TimeAttack, ElapsedTimeDisplayType.Clock];
}

/// <summary>When a random tile image set is picked.</summary>
public class RandomSelectTypeDropdownController : DropdownController<RandomSelectType>
{
    /// <inheritdoc/>
    protected override string GetItemString(RandomSelectType item) =>
        string.Format(CultureInfo.InvariantCulture, "Settings_PaiImageSet_RandomSelectType_{0}.Content", item).GetLocalizedOrKey();

    /// <inheritdoc/>
    protected override void InitSource() =>
        Source = [RandomSelectType.None, RandomSelectType.Startup, RandomSelectType.StartDialog, RandomSelectType.NewGame];
}
