using Engine.UI;
using TessaroCore.Ports;

namespace TessaroApp.Screens.Help;

/// <summary>One message of a tour step: a text and an optional image.</summary>
public sealed class HelpMessage
{
    /// <summary>Makes a message.</summary>
    public HelpMessage(string text, UiSprite? sprite)
    {
        Text = text;
        Sprite = sprite;
    }

    /// <summary>The text shown.</summary>
    public string Text { get; set; }

    /// <summary>The image shown above the text, or null.</summary>
    public UiSprite? Sprite { get; }

    /// <summary>Fills the text's placeholders ("%%0", "%%1", ...) with the values' texts.</summary>
    public void ApplyParameter(params object?[]? values) => Text = ResourceExtensions.ReplaceTemplate(Text, values) ?? string.Empty;
}
