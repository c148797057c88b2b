namespace Engine.Platform;

/// <summary>The kind of machine the application runs on.</summary>
public enum PlatformKind
{
    /// <summary>A desktop build (Linux, Windows, macOS): the only kind this engine runs as.</summary>
    Desktop = 0,

    /// <summary>An Android phone or tablet.</summary>
    Android = 1,

    /// <summary>The development editor.</summary>
    Editor = 2,
}
