using Engine.Backend;

namespace Engine.UI;

/// <summary>The tint a selectable gives its target graphic in each of its states.</summary>
/// <param name="Normal">Idle.</param>
/// <param name="Highlighted">The pointer is over it.</param>
/// <param name="Pressed">The pointer went down on it and is still held.</param>
/// <param name="Disabled">Not interactable.</param>
public readonly record struct ColorStates(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>White at rest, slightly darker when highlighted and pressed, half-transparent grey when disabled.</summary>
    public static ColorStates Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The tint of <paramref name="state"/>.</summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
