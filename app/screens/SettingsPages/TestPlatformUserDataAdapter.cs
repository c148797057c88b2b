using System.Text.Json;
using Engine.Storage;
using TessaroApp.Shell.Adapters;
using TessaroCore.Ports;

namespace TessaroApp.Screens.SettingsPages;

/// <summary>
/// A storage adapter for developer tests that keeps its data apart from the user's: its own preference file and
/// its own files, in a folder of their own under the data folder. Keys and file names that go through
/// <see cref="CombinePropertyName"/> and <see cref="CombineFileName"/> are prefixed and remembered, so that
/// <see cref="ClearPrefs"/> and <see cref="ClearAllAsync"/> remove only those. Main thread only.
/// </summary>
public sealed class TestPlatformUserDataAdapter : IUserDataAdapter
{
    /// <summary>The prefix of the keys and file names used through this adapter; also the name of its folder.</summary>
    public const string TestPrifex = "_TestUserData_";

    private static readonly HashSet<string> s_usedPropertyName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_usedFileName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _modified = new(StringComparer.Ordinal);
    private PreferenceStore _store;

    /// <summary>An adapter over <paramref name="folder"/> (the test folder under the data folder when null).</summary>
    public TestPlatformUserDataAdapter(string? folder = null)
    {
        Folder = folder ?? Path.Combine(PlatformStorage.DataFolder, TestPrifex);
        Directory.CreateDirectory(Folder);
        _store = PreferenceStore.Open(Folder);
    }

    /// <summary>The folder of this adapter's preference file and files.</summary>
    public string Folder { get; }

    /// <inheritdoc/>
    public bool IsTestMode => true;

    /// <summary>The prefixed keys used so far in this process.</summary>
    public static IReadOnlyCollection<string> UsedPropertyNames => s_usedPropertyName;

    /// <summary>The prefixed file names used so far in this process.</summary>
    public static IReadOnlyCollection<string> UsedFileNames => s_usedFileName;

    /// <summary>The prefixed key of <paramref name="key"/>, remembered as used.</summary>
    public static string CombinePropertyName(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var combined = TestPrifex + key;
        s_usedPropertyName.Add(combined);
        return combined;
    }

    /// <summary>The prefixed file name of <paramref name="name"/>, remembered as used.</summary>
    public static string CombineFileName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var combined = TestPrifex + name;
        s_usedFileName.Add(combined);
        return combined;
    }

    /// <inheritdoc/>
    public T GetValue<T>(T defaultValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        if (_cache.TryGetValue(propertyName, out var cached) && cached is T typed)
        {
            return typed;
        }

        var text = _store.GetString(propertyName);
        if (string.IsNullOrEmpty(text))
        {
            SetValue(defaultValue, propertyName);
            return defaultValue;
        }

        T value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, UserDataJson.Options)!;
            if (!StoredValue.IsAcceptable(value, defaultValue))
            {
                value = defaultValue;
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            value = defaultValue;
        }

        _cache[propertyName] = value;
        return value;
    }

    /// <inheritdoc/>
    public void SetValue<T>(T newValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        if (_cache.TryGetValue(propertyName, out var cached))
        {
            if (cached is not null && Equals(cached, newValue))
            {
                return;
            }

            _modified.Add(propertyName);
        }

        Write(newValue, propertyName);
    }

    /// <inheritdoc/>
    public void UpdateValue<T>(T newValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        _modified.Add(propertyName);
        Write(newValue, propertyName);
    }

    /// <inheritdoc/>
    public bool CheckModifiedAndClear(string propertyName) => _modified.Remove(propertyName);

    /// <summary>Whether the key changed since its mark was last cleared.</summary>
    public bool IsModified(string propertyName) => _modified.Contains(propertyName);

    /// <summary>Clears the key's changed mark.</summary>
    public void ClearModified(string propertyName) => _modified.Remove(propertyName);

    /// <summary>Whether this adapter's preference file holds the key.</summary>
    public bool ContainsKey(string propertyName) => _store.HasKey(propertyName);

    /// <inheritdoc/>
    public void Delete(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        _cache.Remove(propertyName);
        _store.DeleteKey(propertyName);
        _store.Flush();
        _modified.Add(propertyName);
    }

    /// <summary>Whether the file exists in this adapter's folder.</summary>
    public Task<bool> IsExistFileAsync(string fileName) => Task.FromResult(File.Exists(PathOf(fileName)));

    /// <inheritdoc/>
    public async Task<string?> ReadRawFileAsync(string fileName)
    {
        try
        {
            var path = PathOf(fileName);
            return File.Exists(path) ? await StoredFile.ReadAllTextAsync(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <inheritdoc/>
    public async Task<T?> ReadFileAsync<T>(string fileName)
        where T : class
    {
        var text = await ReadRawFileAsync(fileName);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, UserDataJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <inheritdoc/>
    public Task<bool> SaveRawFileAsync(string fileName, string value)
    {
        try
        {
            AtomicFile.WriteAllText(PathOf(fileName), value, userOnly: true);
            return Task.FromResult(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromResult(false);
        }
    }

    /// <inheritdoc/>
    public Task<bool> SaveFileAsync<T>(string fileName, T value) =>
        SaveRawFileAsync(fileName, JsonSerializer.Serialize(value, UserDataJson.Options));

    /// <inheritdoc/>
    public Task<bool> DeleteFileAsync(string fileName)
    {
        try
        {
            var path = PathOf(fileName);
            if (!File.Exists(path))
            {
                return Task.FromResult(false);
            }

            File.Delete(path);
            return Task.FromResult(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromResult(false);
        }
    }

    /// <inheritdoc/>
    public Task<bool> CopyFileAsync(string sourceFileName, string copyFileName)
    {
        try
        {
            AtomicFile.Copy(PathOf(sourceFileName), PathOf(copyFileName), userOnly: true);
            return Task.FromResult(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Task.FromResult(false);
        }
    }

    /// <summary>Forgets the cached values and the changed marks and reads the preference file again.</summary>
    public void Reload()
    {
        _cache.Clear();
        _modified.Clear();
        _store = PreferenceStore.Open(Folder);
    }

    /// <summary>Deletes every key used through <see cref="CombinePropertyName"/> and forgets them.</summary>
    public void ClearPrefs()
    {
        foreach (var key in s_usedPropertyName)
        {
            Delete(key);
            ClearModified(key);
        }

        s_usedPropertyName.Clear();
    }

    /// <summary>Deletes every key and file used through the combining operations; true when done.</summary>
    public async Task<bool> ClearAllAsync()
    {
        ClearPrefs();
        foreach (var name in s_usedFileName)
        {
            await DeleteFileAsync(name);
        }

        s_usedFileName.Clear();
        return true;
    }

    internal static void ResetForTests()
    {
        s_usedPropertyName.Clear();
        s_usedFileName.Clear();
    }

    // A file name is a plain name inside this adapter's folder; a path that would leave it is refused.
    private string PathOf(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName != Path.GetFileName(fileName) || fileName is "." or "..")
        {
            throw new ArgumentException("not a plain file name: " + fileName, nameof(fileName));
        }

        return Path.Combine(Folder, fileName);
    }

    private void Write<T>(T newValue, string propertyName)
    {
        _cache[propertyName] = newValue;
        _store.SetString(propertyName, JsonSerializer.Serialize(newValue, UserDataJson.Options));
        _store.Flush();
    }
}
