using System.Text.Json;
using TessaroCore.Ports;

namespace Tessaro.Tests.Shared.Core.Fakes;

/// <summary>
/// The shared state behind every <see cref="TestUserDataAdapter"/> of one test: the preference texts (one JSON
/// text per key), the process-wide value cache and modified marks, and a temp data folder. Dropping the cache
/// simulates a restart of the application over the same stored data.
/// </summary>
public sealed class TestStore : IDisposable
{
    public TestStore()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tessaro-core-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public object Lock { get; } = new();

    public Dictionary<string, string> Preferences { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, object?> Cache { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Modified { get; } = new(StringComparer.Ordinal);

    /// <summary>File names whose save is made to fail (false), for retry tests.</summary>
    public HashSet<string> FailingSaves { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, every preference read throws it (as the main-thread poster does once the loop stopped).</summary>
    public Exception? PreferenceFailure { get; set; }

    /// <summary>Called with the file name and text just before a file is replaced; may block to order writes.</summary>
    public Func<string, string, Task>? BeforeFileReplace { get; set; }

    public int SaveCount(string fileName)
    {
        lock (Lock)
        {
            return _saveCounts.GetValueOrDefault(fileName);
        }
    }

    private readonly Dictionary<string, int> _saveCounts = new(StringComparer.Ordinal);

    internal void CountSave(string fileName)
    {
        lock (Lock)
        {
            _saveCounts[fileName] = _saveCounts.GetValueOrDefault(fileName) + 1;
        }
    }

    /// <summary>Forgets the in-memory cache and marks, as a new process would.</summary>
    public void SimulateRestart()
    {
        lock (Lock)
        {
            Cache.Clear();
            Modified.Clear();
        }
    }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    public string? ReadText(string fileName) => File.Exists(PathOf(fileName)) ? File.ReadAllText(PathOf(fileName)) : null;

    public void WriteText(string fileName, string text) => File.WriteAllText(PathOf(fileName), text);

    public void SetPreferenceJson<T>(string key, T value)
    {
        lock (Lock)
        {
            Preferences[key] = JsonSerializer.Serialize(value, UserDataJson.Options);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
