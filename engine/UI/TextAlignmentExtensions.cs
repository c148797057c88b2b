namespace Engine.UI;

/// <summary>The fractions behind a <see cref="TextAlignment"/>.</summary>
public static class TextAlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float HorizontalFraction(this TextAlignment alignment) => (int)alignment % 3 * 0.5f;

    /// <summary>0 for the bottom, 0.5 for the middle, 1 for the top (UI space grows upward).</summary>
    public static float VerticalFraction(this TextAlignment alignment) => 1f - (int)alignment / 3 * 0.5f;
}
