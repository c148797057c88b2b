using Engine.Backend;

namespace Engine.UI;

/// <summary>
/// A text element: the drawer lays <see cref="Content"/> out inside the element's rectangle at
/// <see cref="FontSize"/> canvas units, placed by <see cref="Alignment"/>, wrapped at the rectangle's
/// width when <see cref="Wrap"/> is set (else one line per <c>\n</c>, overflowing).
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Makes a text element, black at creation like printed text.</summary>
    public Text()
    {
        Color = Color.Black;
        RaycastTarget = false;
    }

    /// <summary>The text shown; empty at creation.</summary>
    public string Content { get; set; } = "";

    /// <summary>The glyph height in canvas units; 32 at creation.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>
    /// The font's resource path; null means the selected locale's font
    /// (<see cref="Localization.Localizer.SelectedFontPath"/>), and failing that the default font.
    /// </summary>
    public string? FontPath { get; set; }

    /// <summary>Where the text sits in its rectangle; upper left at creation.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Whether lines wrap at the rectangle's width; true at creation.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of <see cref="FontSize"/>; 1.2 at creation.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Extra space between glyphs in canvas units; 0 at creation.</summary>
    public float CharacterSpacing { get; set; }
}
