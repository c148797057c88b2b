using TessaroApp.Shell.UI;
using TessaroApp.Shell.UI.SettingControls;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// A settings row over a toggle group: the i-th toggle stands for the integer i. It has no binder; the screen that
/// uses it listens to its changes.
/// </summary>
public class ToggleSettingsController : SettingControllerBase<object>
{
    private bool _isSubscribed;

    /// <summary>The toggle group; set when the scene is built.</summary>
    public ToggleButtonController? ToggleButtonController { get; set; }

    /// <summary>The number of toggles.</summary>
    public int ItemNum { get; set; }

    /// <summary>Not supported by a toggle group.</summary>
    public override bool Interactable
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    private ToggleButtonController Group => ToggleButtonController ?? throw new InvalidOperationException("A toggle row needs its toggle group.");

    /// <inheritdoc/>
    public override void SetInitialValue(object initialValue)
    {
        Subscribe();
        Group.SetInitial(initialValue, Enumerable.Range(0, ItemNum).Cast<object>());
    }

    /// <inheritdoc/>
    protected override void Awake() => Subscribe();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_isSubscribed)
        {
            ToggleButtonController?.OnToggleSelected.RemoveListener(OnToggleChanged);
        }
    }

    private void Subscribe()
    {
        if (!_isSubscribed)
        {
            _isSubscribed = true;
            Group.OnToggleSelected.AddListener(OnToggleChanged);
        }
    }

    private void OnToggleChanged(object item) => RaiseValueChanged(item);
}
