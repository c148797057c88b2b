namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>
/// A setting control with a typed value: it shows the value it is given and reports the user's changes.
/// Showing a value given by <see cref="SetInitialValue"/> is not a user change.
/// </summary>
/// <typeparam name="T">The value's type.</typeparam>
public abstract class SettingControllerBase<T> : InteractableController
{
    /// <summary>Raised with the new value when the user changes it.</summary>
    public event Action<T>? OnValueChanged;

    /// <summary>Shows <paramref name="initialValue"/>.</summary>
    public abstract void SetInitialValue(T initialValue);

    /// <summary>Reports a change made by the user.</summary>
    protected void RaiseValueChanged(T value) => OnValueChanged?.Invoke(value);
}
