namespace Engine.UI;

/// <summary>How a canvas turns its units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per unit (<see cref="Canvas.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scaled so the reference resolution fits the screen, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}
