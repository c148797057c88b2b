using TessaroApp.Shell.Startup;

namespace TessaroApp.Tests.Startup;

/// <summary>
/// A player's home folder of a process test's own, made in a temporary folder and removed with it, with the
/// folders the game uses there when no desktop folder variable is set.
/// </summary>
internal sealed class FreshHome(string prefix) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    public string Home => Path.Combine(_root, "home");

    public string ConfigFolder => Path.Combine(Home, ".config", TessaroApplication.CompanyName, TessaroApplication.ProductName);

    public string DataFolder => Path.Combine(Home, ".local", "share", TessaroApplication.CompanyName, TessaroApplication.ProductName);

    public string StateFolder => Path.Combine(Home, ".local", "state", TessaroApplication.ProductName);

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }
}
