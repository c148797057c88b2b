namespace Engine.UI;

/// <summary>Places its children one below the other, the first at the top, <see cref="StackLayoutGroup.Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    private protected override bool IsVertical => true;
}
