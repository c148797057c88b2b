namespace Engine.UI;

/// <summary>Places its children side by side, the first at the left, <see cref="StackLayoutGroup.Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    private protected override bool IsVertical => false;
}
