using System.Globalization;
using System.Text.Json.Serialization;

namespace TessaroCore.Data;

/// <summary>An immutable ARGB colour of four bytes, stored as {"A","R","G","B"}.</summary>
public sealed class IntColor : IEquatable<IntColor>
{
    /// <summary>Transparent black (0, 0, 0, 0).</summary>
    public static IntColor Clear { get; } = new(0, 0, 0, 0);

    /// <summary>Opaque white.</summary>
    public static IntColor White { get; } = new(255, 255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static IntColor Black { get; } = new(255, 0, 0, 0);

    /// <summary>Makes a colour from alpha, red, green and blue.</summary>
    [JsonConstructor]
    public IntColor(byte a, byte r, byte g, byte b)
    {
        A = a;
        R = r;
        G = g;
        B = b;
    }

    /// <summary>Alpha.</summary>
    [JsonPropertyOrder(0)] public byte A { get; }

    /// <summary>Red.</summary>
    [JsonPropertyOrder(1)] public byte R { get; }

    /// <summary>Green.</summary>
    [JsonPropertyOrder(2)] public byte G { get; }

    /// <summary>Blue.</summary>
    [JsonPropertyOrder(3)] public byte B { get; }

    /// <inheritdoc/>
    public bool Equals(IntColor? other) =>
        other is not null && A == other.A && R == other.R && G == other.G && B == other.B;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as IntColor);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(A, R, G, B);

    /// <inheritdoc/>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(A,R,G,B)=({0},{1},{2},{3})", A, R, G, B);
}
