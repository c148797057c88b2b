using System.Globalization;
using System.Reflection;
using Engine.Objects;
using TessaroApp.Shell.Options;
using TessaroCore.Options;

namespace TessaroApp.Shell.UI.SettingControls;

/// <summary>
/// Binds the setting control on the same object to the option named by <see cref="SettingType"/>: the
/// public static property of that name on <see cref="TessaroCore.Options.Settings"/>, or failing that the
/// public instance property of <see cref="PlatformSettings"/>. When the row wakes the control is shown the
/// option's value, and from then on every change the user makes is written to the option.
/// </summary>
/// <typeparam name="EType">The enumeration whose member names are option names.</typeparam>
/// <typeparam name="TValue">The option's value type.</typeparam>
/// <typeparam name="TController">The control type on the same object.</typeparam>
public abstract class SimpleSettingsControllerBase<EType, TValue, TController> : Component
    where EType : struct, Enum
    where TController : SettingControllerBase<TValue>
{
    private TController? _controller;
    private SettingResource? _settingResource;

    /// <summary>The option this row binds; chosen when the scene is built.</summary>
    public EType SettingType { get; set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        var controller = GetComponent<TController>()
            ?? throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "controller is null : {0}", typeof(TController).FullName));
        _controller = controller;
        _settingResource = new SettingResource(SettingType);

        // The initial value is shown before listening, so showing it never writes back.
        controller.SetInitialValue(_settingResource.GetInitialvalue());
        controller.OnValueChanged += _settingResource.ValueChanged;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_controller is not null && _settingResource is not null)
        {
            _controller.OnValueChanged -= _settingResource.ValueChanged;
        }
    }

    /// <summary>The read and write functions of one option, found by its name.</summary>
    internal sealed class SettingResource
    {
        /// <summary>Resolves the option named like <paramref name="settingType"/>.</summary>
        public SettingResource(EType settingType)
        {
            var name = settingType.ToString();
            var staticProperty = typeof(Settings).GetProperty(name, BindingFlags.Public | BindingFlags.Static);
            if (staticProperty is not null)
            {
                GetInitialvalue = () => (TValue)staticProperty.GetValue(null)!;
                ValueChanged = value => staticProperty.SetValue(null, value);
                return;
            }

            // Null when the name is no option: the first read then fails, as a programming error should.
            var instanceProperty = typeof(PlatformSettings).GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            GetInitialvalue = () => (TValue)instanceProperty!.GetValue(PlatformSettings.Instance)!;
            ValueChanged = value => instanceProperty!.SetValue(PlatformSettings.Instance, value);
        }

        /// <summary>Reads the option's present value.</summary>
        public Func<TValue> GetInitialvalue { get; }

        /// <summary>Writes a new value to the option.</summary>
        public Action<TValue> ValueChanged { get; }
    }
}
