namespace Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageKind
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part given by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
