namespace TessaroOnline.Backup;

/// <summary>A backup file of a format version that this build cannot read.</summary>
public sealed class UnsupportedVersionException : Exception
{
    /// <summary>Carries the version that the file names.</summary>
    public UnsupportedVersionException(int version, string? message = null)
        : base(message)
    {
        Version = version;
    }

    /// <summary>The format version that the file names.</summary>
    public int Version { get; }
}
