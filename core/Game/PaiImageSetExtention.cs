using System.Globalization;
using TessaroCore.Data;
using TessaroCore.Ports;

namespace TessaroCore.Game;

/// <summary>Texts of the tile image sets.</summary>
public static class PaiImageSetExtention
{
    /// <summary>The localization key of a set's title: "AddOn_PaiImageSet_{member name}/Title".</summary>
    public static string GetLabelKey(this PaiImageSet paiImageSet) =>
        string.Format(CultureInfo.InvariantCulture, "AddOn_PaiImageSet_{0}/Title", paiImageSet);

    /// <summary>The localized title of a set; null when the string table has no text for it.</summary>
    /// <exception cref="InvalidProgramException">The localization is not installed yet.</exception>
    public static string? GetLabel(this PaiImageSet paiImageSet) => paiImageSet.GetLabelKey().GetLocalized();
}
