namespace Engine.Platform;

/// <summary>Hands an address to the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an already checked absolute http or https address; false when the opener could not be started.</summary>
    bool Open(Uri url);
}
