using Engine.Objects;

namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>The base of every setting control: whether it accepts input. The base only stores the flag.</summary>
public class InteractableController : Component
{
    private bool _interactable;

    /// <summary>Whether the control accepts input; controls override it to drive their widgets.</summary>
    public virtual bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }
}
