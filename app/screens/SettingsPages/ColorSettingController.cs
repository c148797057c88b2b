using Engine.Backend;
using Engine.Frame;
using Engine.UI;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.UI.SettingControls;
using TessaroCore.Data;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// A settings row with a button painted in a colour; the button opens the colour picker, and a colour that
/// differs from the one shown is reported in its stored form.
/// </summary>
public class ColorSettingController : SettingControllerBase<IntColor>
{
    // Two colours whose squared channel differences sum below this count as the same.
    private const float SameColorLimit = 1e-10f;

    /// <summary>The picker dialog; set when the scene is built.</summary>
    public ColorPickerDialogController? ColorPickerDialogController { get; set; }

    /// <summary>The button that shows the colour; set when the scene is built.</summary>
    public Button? ColorViewButton { get; set; }

    /// <summary>The colour shown. Writing it paints every state of the button but the disabled one.</summary>
    public Color Color
    {
        get => ViewButton.Colors.Normal;
        set
        {
            var button = ViewButton;
            button.Colors = button.Colors with { Normal = value, Highlighted = value, Pressed = value };
            button.RefreshTint();
        }
    }

    /// <inheritdoc/>
    public override bool Interactable
    {
        get => ViewButton.Interactable;
        set => ViewButton.Interactable = value;
    }

    private Button ViewButton => ColorViewButton ?? throw new InvalidOperationException("A colour row needs its button.");

    /// <summary>Whether two colours count as the same.</summary>
    public static bool IsSameColor(Color a, Color b)
    {
        float Sq(float d) => d * d;
        return Sq(a.R - b.R) + Sq(a.G - b.G) + Sq(a.B - b.B) + Sq(a.A - b.A) < SameColorLimit;
    }

    /// <inheritdoc/>
    public override void SetInitialValue(IntColor initialValue) => Color = Tools.ToPlatformColor(initialValue);

    /// <summary>The colour button: starts the picking flow.</summary>
    public void OnColorViewButtonClick() => Flow.Run(PickAsync(), nameof(OnColorViewButtonClick));

    /// <summary>Opens the picker at the colour shown and reports a colour that differs from it.</summary>
    public async Task PickAsync()
    {
        var dialog = ColorPickerDialogController ?? throw new InvalidOperationException("A colour row needs its picker.");
        var previous = Color;
        Color = await dialog.ShowColorPickerAsync(Color);
        if (!IsSameColor(previous, Color))
        {
            RaiseValueChanged(Tools.ToIntColor(Color));
        }
    }
}
