namespace Engine.Platform;

/// <summary>An opener that only remembers the addresses it was given: for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = [];

    /// <summary>The addresses opened, in order.</summary>
    public IReadOnlyList<Uri> Opened => _opened;

    /// <inheritdoc/>
    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        _opened.Add(url);
        return true;
    }
}
