using System.Globalization;

namespace Engine.Backend;

/// <summary>A colour with straight (not premultiplied) alpha; every channel runs from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static Color White => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>This colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Component-wise linear interpolation; <paramref name="t"/> is not clamped, so overshooting eases overshoot the colour too.</summary>
    public static Color Lerp(Color from, Color to, float t) => new(
        from.R + ((to.R - from.R) * t),
        from.G + ((to.G - from.G) * t),
        from.B + ((to.B - from.B) * t),
        from.A + ((to.A - from.A) * t));

    /// <summary>Makes a colour from 0-255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The red channel as 0-255, rounded and clamped.</summary>
    public byte R8 => ToByte(R);

    /// <summary>The green channel as 0-255, rounded and clamped.</summary>
    public byte G8 => ToByte(G);

    /// <summary>The blue channel as 0-255, rounded and clamped.</summary>
    public byte B8 => ToByte(B);

    /// <summary>The alpha channel as 0-255, rounded and clamped.</summary>
    public byte A8 => ToByte(A);

    /// <inheritdoc/>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
