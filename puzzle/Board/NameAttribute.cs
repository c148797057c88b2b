namespace VarnokPuzzle.Board;

/// <summary>The display name of an enumeration member (a tile glyph, a stage-size label).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class NameAttribute : Attribute
{
    /// <summary>The display name.</summary>
    public readonly string Name;

    /// <summary>Creates the marker with its display name.</summary>
    public NameAttribute(string name)
    {
        Name = name;
    }
}
