namespace TessaroCore.Options;

/// <summary>The user's touch-assist level; selects a preset list of assist methods. Stored by number.</summary>
public enum AssistType
{
    /// <summary>No assistance.</summary>
    Nothing = 0,
    /// <summary>Weak preset.</summary>
    Weak = 1,
    /// <summary>Medium preset.</summary>
    Medium = 2,
    /// <summary>Strong preset (or its lock variant).</summary>
    Strong = 3,
    /// <summary>A user-made list; no preset.</summary>
    Custom = 4,
}
