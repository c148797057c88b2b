using Engine.Backend;

namespace Engine.Raylib;

/// <summary>Conversions between the engine's value types and the native library's.</summary>
internal static class RaylibConvert
{
    /// <summary>An engine colour as 8-bit channels.</summary>
    internal static Raylib_cs.Color ToNative(this Color color) => new(color.R8, color.G8, color.B8, color.A8);

    /// <summary>An engine rectangle as a native one.</summary>
    internal static Raylib_cs.Rectangle ToNative(this Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
