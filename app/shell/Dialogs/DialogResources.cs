using System.Globalization;
using Engine.Objects;
using Engine.UI;
using TessaroCore.Ports;

namespace TessaroApp.Shell.Dialogs;

/// <summary>
/// One dialog's description: its kind, and every localization key of its parts, derived from one name.
/// A part's text is looked up as key base + index + "_" + part, then key base + "_" + part, then
/// "Dialog_Default_" + part; the message is key base + index (nothing for 0) + "_Message".
/// </summary>
public sealed class DialogResources
{
    /// <summary>The prefix of every dialog key.</summary>
    public const string ResourcePrefix = "Dialog_";

    /// <summary>The folder of dialog images among the resources.</summary>
    public const string ImageFolder = "Textures/";

    /// <summary>Describes the dialog <paramref name="resourceName"/>, number <paramref name="index"/> of its series (0 for a single dialog).</summary>
    public DialogResources(DialogType dialogType, int index, string resourceName)
    {
        ArgumentNullException.ThrowIfNull(resourceName);
        DialogType = dialogType;
        Index = index;
        ResourceName = resourceName;
        ResourceKeyBase = ResourcePrefix + resourceName;
    }

    /// <summary>How the dialog is shown.</summary>
    public DialogType DialogType { get; }

    /// <summary>The number of the dialog within a series; 0 for every catalogue entry.</summary>
    public int Index { get; }

    /// <summary>The dialog's name, without the prefix.</summary>
    public string ResourceName { get; }

    /// <summary>"Dialog_" + the dialog's name.</summary>
    public string ResourceKeyBase { get; }

    /// <summary>The key base of the application-wide default texts.</summary>
    public string DefalutKey => "Dialog_Default_";

    /// <summary>The key of the message.</summary>
    public string MessageKey => string.Format(CultureInfo.InvariantCulture, "{0}{1}_Message", ResourceKeyBase, IndexText(Index));

    /// <summary>The localized title, or null.</summary>
    public string? Title => GetPart(nameof(Title));

    /// <summary>The localized Ok button text, or null.</summary>
    public string? OkButton => GetPart(nameof(OkButton));

    /// <summary>The localized Yes button text, or null.</summary>
    public string? YesButton => GetPart(nameof(YesButton));

    /// <summary>The localized No button text, or null.</summary>
    public string? NoButton => GetPart(nameof(NoButton));

    /// <summary>The localized cancel button text, or null.</summary>
    public string? CancelButton => GetPart(nameof(CancelButton));

    /// <summary>The image name under "Textures/", or null.</summary>
    public string? Image => GetPart(nameof(Image));

    /// <summary>Whether a message text exists for the key <paramref name="resourceName"/> + index (nothing for 0) + "_Message".</summary>
    public static bool HasSeriesResource(string resourceName, int index)
        => string.Format(CultureInfo.InvariantCulture, "{0}{1}_Message", resourceName, IndexText(index)).GetLocalized() is not null;

    /// <summary>The keys a part is looked up under, first found wins.</summary>
    public IReadOnlyList<string> GetPartKeys(string partName) =>
    [
        string.Format(CultureInfo.InvariantCulture, "{0}{1}_{2}", ResourceKeyBase, Index, partName),
        ResourceKeyBase + "_" + partName,
        DefalutKey + partName,
    ];

    /// <summary>Shows the dialog on <paramref name="dialogController"/> with the message's placeholders filled from <paramref name="parameter"/>.</summary>
    /// <exception cref="InvalidProgramException">The dialog's kind is unknown.</exception>
    public Task<DialogResult> ShowDialogAsync(DialogController dialogController, params object?[]? parameter)
    {
        ArgumentNullException.ThrowIfNull(dialogController);
        var message = MessageKey.GetLocalized(parameter);
        var sprite = Image is { } imageName ? Resources.Load<UiSprite>(ImageFolder + imageName) : null;
        return DialogType switch
        {
            DialogType.Ok => dialogController.ShowOkDialogAsync(Title, sprite, message, OkButton),
            DialogType.YesNo => dialogController.ShowYesNoDialogAsync(Title, sprite, message, YesButton, NoButton),
            DialogType.Progress => dialogController.ShowProgressRingAsync(Title, null),
            DialogType.ProgressCancel => dialogController.ShowProgressRingAsync(Title, CancelButton),
            _ => throw new InvalidProgramException(string.Format(CultureInfo.InvariantCulture, "unknown dialog type {0}.", DialogType)),
        };
    }

    /// <summary>The localized title, else the localized message, else the key base.</summary>
    public override string ToString()
        => (ResourceKeyBase + "_Title").GetLocalized() ?? (ResourceKeyBase + "_Message").GetLocalized() ?? ResourceKeyBase;

    private static string IndexText(int index) => index == 0 ? string.Empty : index.ToString(CultureInfo.InvariantCulture);

    private string? GetPart(string partName)
    {
        foreach (var key in GetPartKeys(partName))
        {
            if (key.GetLocalized() is { } text)
            {
                return text;
            }
        }

        return null;
    }
}
