namespace Engine.Backend;

/// <summary>The kinds of calls <see cref="HeadlessBackend"/> records.</summary>
public enum DrawCallKind
{
    /// <summary>A textured quad.</summary>
    Sprite,

    /// <summary>A filled rectangle.</summary>
    Rectangle,

    /// <summary>A line strip.</summary>
    LineStrip,

    /// <summary>A ring.</summary>
    Ring,

    /// <summary>A text.</summary>
    Text,
}
