using Engine.Backend;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.UI;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>The dialog of a colour row: a colour picker with Set and Cancel; Cancel answers the colour it was opened with.</summary>
public sealed class ColorPickerDialogController : ShowHideControllerBase<Color>
{
    private Color _defaultColor;

    /// <summary>The picker; set when the scene is built.</summary>
    public HsvColorPicker? ColorPicker { get; set; }

    /// <summary>Shows the picker at <paramref name="start"/> and answers the colour chosen (or <paramref name="start"/> on Cancel).</summary>
    /// <exception cref="InvalidProgramException">The dialog is already showing.</exception>
    public Task<Color> ShowColorPickerAsync(Color start)
    {
        if (IsShowing)
        {
            throw new InvalidProgramException(AlreadyShowingMessage);
        }

        _defaultColor = start;
        if (ColorPicker is not null)
        {
            ColorPicker.CurrentColor = start;
        }

        Sounds.Play(SoundClip.UiDialog);
        return ShowBaseAsync();
    }

    /// <summary>The Set button: answers the picker's colour.</summary>
    public void OnSetButtonClicked()
    {
        Sounds.Play(SoundClip.UiClick);
        SetResponse(ColorPicker?.PickedColor ?? _defaultColor);
    }

    /// <summary>The Cancel button: answers the colour the dialog was opened with.</summary>
    public void OnCancelButtonClicked()
    {
        Sounds.Play(SoundClip.UiClick);
        SetResponse(_defaultColor);
    }

    /// <inheritdoc/>
    protected override Color DestroyedResponse => _defaultColor;

    /// <inheritdoc/>
    protected override void Initialize()
    {
    }
}
