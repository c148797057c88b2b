using System.Text.Json;
using Engine.Frame;
using Engine.Storage;
using TessaroCore.Ports;

namespace TessaroApp.Shell.Adapters;

/// <summary>
/// The storage port over the engine's preference stores (the preferences, and the current game's own) and the data folder. Values are stored as their JSON
/// text under the name of the property that owns them; all instances share one value cache and one set of
/// modified keys, so together they act as one store. Every preference operation runs on the main thread
/// (a worker's call blocks until the main loop has run it); file writes are atomic (temp file, then rename).
/// </summary>
public class PlatformUserDataAdapter : IUserDataAdapter
{
    private static readonly Dictionary<string, object?> s_settingValuesCache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_modified = new(StringComparer.Ordinal);

    // Files whose stale temp files were removed in this process (main thread only).
    private static readonly HashSet<string> s_tidiedFiles = new(StringComparer.Ordinal);

    /// <summary>Always true.</summary>
    public bool IsInitialized { get; } = true;

    /// <inheritdoc/>
    public virtual bool IsTestMode => false;

    // The current game's keys are kept apart from the preferences; the key alone says where.
    private static PreferenceStore Store(string propertyName) => PlatformStorage.StoreOf(propertyName);

    /// <inheritdoc/>
    public T GetValue<T>(T defaultValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        return MainThreadPoster.Do(() =>
        {
            if (s_settingValuesCache.TryGetValue(propertyName, out var cached))
            {
                if (cached is T typed)
                {
                    return typed;
                }

                if (cached is null)
                {
                    return default!;
                }
            }

            var text = Store(propertyName).GetString(propertyName) ?? string.Empty;
            if (text.Length == 0)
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
                    // A stored "null" colour, an undefined enumeration value, a list holding null: damage, as unparsable text is.
                    value = defaultValue;
                }
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                // The stored text stays until the next write of the key.
                value = defaultValue;
            }

            s_settingValuesCache[propertyName] = value;
            return value;
        });
    }

    /// <inheritdoc/>
    public void SetValue<T>(T newValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        MainThreadPoster.Do(() =>
        {
            if (s_settingValuesCache.TryGetValue(propertyName, out var cached))
            {
                // Value types and texts compare by value; arrays, lists and sets by identity.
                if (cached is not null && Equals(cached, newValue))
                {
                    return;
                }

                s_modified.Add(propertyName);
            }

            Write(newValue, propertyName);
        });
    }

    /// <inheritdoc/>
    public void UpdateValue<T>(T newValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        MainThreadPoster.Do(() =>
        {
            s_modified.Add(propertyName);
            Write(newValue, propertyName);
        });
    }

    /// <inheritdoc/>
    public bool CheckModifiedAndClear(string propertyName) => MainThreadPoster.Do(() => s_modified.Remove(propertyName));

    /// <inheritdoc/>
    public void Delete(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        MainThreadPoster.Do(() =>
        {
            s_settingValuesCache.Remove(propertyName);
            Store(propertyName).DeleteKey(propertyName);
            s_modified.Add(propertyName);
        });
    }

    /// <summary>Whether the preference store holds the key (the store is asked, not the cache).</summary>
    public bool ContainsKey(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        return MainThreadPoster.Do(() => Store(propertyName).HasKey(propertyName));
    }

    /// <summary>Whether the key is marked modified.</summary>
    public bool IsModified(string propertyName) => MainThreadPoster.Do(() => s_modified.Contains(propertyName));

    /// <summary>Removes the key's modified mark.</summary>
    public void ClearModified(string propertyName) => MainThreadPoster.Do(() => s_modified.Remove(propertyName));

    /// <summary>The data folder's path, "/" and the name, unchanged.</summary>
    public string GetFilePath(string fileName) => PlatformStorage.DataFolder + "/" + fileName;

    /// <summary>Empties the shared cache and modified set (main thread only), so the next reads go to the store.</summary>
    public void ClearCache()
    {
        s_settingValuesCache.Clear();
        s_modified.Clear();
    }

    /// <summary>Whether the file exists; false on any failure.</summary>
    public Task<bool> IsExistFileAsync(string fileName)
    {
        try
        {
            return Task.FromResult(File.Exists(GetFilePath(fileName)));
        }
        catch (Exception)
        {
            return Task.FromResult(false);
        }
    }

    /// <inheritdoc/>
    public async Task<string?> ReadRawFileAsync(string fileName)
    {
        try
        {
            var path = GetFilePath(fileName);
            RemoveStaleTempFiles(path);
            if (!File.Exists(path))
            {
                return null;
            }

            // A file longer than any stored one is refused unread, and reads as unreadable.
            return await StoredFile.ReadAllTextAsync(path);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <inheritdoc/>
    public async Task<T?> ReadFileAsync<T>(string fileName) where T : class
    {
        try
        {
            var text = await ReadRawFileAsync(fileName);
            if (string.IsNullOrEmpty(text))
            {
                return null;
            }

            return JsonSerializer.Deserialize<T>(text, UserDataJson.Options);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <inheritdoc/>
    public async Task<bool> SaveRawFileAsync(string fileName, string value)
    {
        try
        {
            var path = GetFilePath(fileName);
            await SwitchToMainThreadAsync();

            // A write cut off half-way must never leave a truncated file in place of the old one.
            RemoveStaleTempFiles(path);
            AtomicFile.WriteAllText(path, value, userOnly: true);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <inheritdoc/>
    public async Task<bool> SaveFileAsync<T>(string fileName, T value)
    {
        try
        {
            var text = JsonSerializer.Serialize(value, UserDataJson.Options);
            return await SaveRawFileAsync(fileName, text);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <inheritdoc/>
    public async Task<bool> DeleteFileAsync(string fileName)
    {
        try
        {
            await NextUpdateStepAsync();
            File.Delete(GetFilePath(fileName));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <inheritdoc/>
    public async Task<bool> CopyFileAsync(string sourceFileName, string copyFileName)
    {
        try
        {
            await NextUpdateStepAsync();
            var source = GetFilePath(sourceFileName);
            var target = GetFilePath(copyFileName);
            RemoveStaleTempFiles(target);
            AtomicFile.Copy(source, target, userOnly: true);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static void Write<T>(T newValue, string propertyName)
    {
        s_settingValuesCache[propertyName] = newValue;
        Store(propertyName).SetString(propertyName, JsonSerializer.Serialize(newValue, UserDataJson.Options));
    }

    // The temp files a write of this file left when the process was killed before its rename. Done once per file
    // and only on the main thread: every write of the adapter runs there in one step, so no temp file of this
    // process is in flight at that moment.
    private static void RemoveStaleTempFiles(string path)
    {
        if (MainThreadPoster.IsOnMainThread && s_tidiedFiles.Add(path))
        {
            AtomicFile.DeleteStaleTempFiles(path);
        }
    }

    private static async Task SwitchToMainThreadAsync()
    {
        if (!MainThreadPoster.IsOnMainThread)
        {
            await Frames.SwitchToMainThread();
        }
    }

    private static async Task NextUpdateStepAsync()
    {
        await SwitchToMainThreadAsync();
        await Frames.NextFrame();
    }

    internal static void ResetForTests()
    {
        s_settingValuesCache.Clear();
        s_modified.Clear();
        s_tidiedFiles.Clear();
    }
}
