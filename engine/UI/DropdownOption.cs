namespace Engine.UI;

/// <summary>One choice of a dropdown.</summary>
/// <param name="Text">The text shown.</param>
/// <param name="Sprite">An optional picture shown beside the text.</param>
public sealed record DropdownOption(string Text, UiSprite? Sprite = null);
