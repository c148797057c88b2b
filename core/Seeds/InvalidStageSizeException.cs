namespace TessaroCore.Seeds;

/// <summary>An operation of the seed stock was given a stage size that is not offered.</summary>
public sealed class InvalidStageSizeException : Exception
{
    /// <summary>Makes the exception with its message.</summary>
    public InvalidStageSizeException(string message)
        : base(message)
    {
    }
}
