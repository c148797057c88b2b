namespace Engine.Raylib;

/// <summary>Window sizes for the two orientations, scaled down to fit the monitor.</summary>
public static class WindowSizing
{
    /// <summary>Width of the landscape window (and height of the portrait one) before fitting.</summary>
    public const int LongSide = 1280;

    /// <summary>Height of the landscape window (and width of the portrait one) before fitting.</summary>
    public const int ShortSide = 720;

    /// <summary>Share of the monitor's height a window may cover, leaving room for panels and title bars.</summary>
    public const float MonitorHeightShare = 0.92f;

    /// <summary>
    /// A requested client size shrunk, with its aspect kept, to fit the monitor's width and
    /// <see cref="MonitorHeightShare"/> of its height. An unknown monitor size (0) does not shrink.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (width, height);
        }

        float scale = Math.Min(1f, Math.Min((float)monitorWidth / width, monitorHeight * MonitorHeightShare / height));
        if (scale >= 1f)
        {
            return (width, height);
        }

        // Round the short side from the floored long side so the aspect stays as close as pixels allow.
        if (height >= width)
        {
            int fittedHeight = Math.Max(1, (int)MathF.Floor(height * scale));
            return (Math.Max(1, (int)MathF.Round(fittedHeight * (float)width / height)), fittedHeight);
        }

        int fittedWidth = Math.Max(1, (int)MathF.Floor(width * scale));
        return (fittedWidth, Math.Max(1, (int)MathF.Round(fittedWidth * (float)height / width)));
    }

    /// <summary>
    /// The window size for an orientation: 1280x720 or 720x1280, shrunk with its aspect kept so it
    /// fits the monitor's width and <see cref="MonitorHeightShare"/> of its height. An unknown monitor size (0) does not shrink.
    /// </summary>
    public static (int Width, int Height) For(bool portrait, int monitorWidth, int monitorHeight) =>
        portrait ? Fit(ShortSide, LongSide, monitorWidth, monitorHeight) : Fit(LongSide, ShortSide, monitorWidth, monitorHeight);
}
