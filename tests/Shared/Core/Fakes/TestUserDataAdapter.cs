/*
 * Serves preference values and files to tests from the state in a TestStore, so adapters built
 * over one store see the same data. A preference read tries the value cache first and the JSON
 * text second; writes update both under the store's lock, and a set of modified names keeps
 * changes until CheckModifiedAndClear asks for them. Files go to the store's folder outside that
 * lock, and their failures come back as null or false instead of exceptions.
 */
using System.Text;
using System.Text.Json;
using TessaroCore.Ports;

namespace Tessaro.Tests.Shared.Core.Fakes;

/// <summary>
/// A storage adapter over a dictionary and a temp folder that follows the engine adapter's convention: a
/// missing value yields the default and writes it back; an unreadable value yields the default and leaves the
/// text; a write of an equal cached value changes nothing; files are replaced through a temp file and a rename.
/// </summary>
public sealed class TestUserDataAdapter : IUserDataAdapter
{
    private readonly TestStore _store;

    public TestUserDataAdapter(TestStore store, bool isTestMode = true)
    {
        _store = store;
        IsTestMode = isTestMode;
    }

    public bool IsTestMode { get; }

    public T GetValue<T>(T defaultValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        // Checked before the cache, so a failure set by the test also hits values that were
        // already read.
        if (_store.PreferenceFailure is { } failure)
        {
            throw failure;
        }
        lock (_store.Lock)
        {
            if (_store.Cache.TryGetValue(propertyName, out var cached))
            {
                // A cached null comes back as the default of T, not as defaultValue. The cast
                // needs the same T that was stored: an int cached under a name cannot be read as
                // long.
                return cached is null ? default! : (T)cached;
            }
            if (!_store.Preferences.TryGetValue(propertyName, out var text) || string.IsNullOrEmpty(text))
            {
                // With no cache entry yet, this write-back stores the default without marking the
                // name as modified.
                SetValueLocked(defaultValue, propertyName);
                return defaultValue;
            }
            T value;
            try
            {
                value = JsonSerializer.Deserialize<T>(text, UserDataJson.Options)!;
            }
            catch (Exception)
            {
                value = defaultValue;
            }
            // After a failed parse only the cache gets the default. Later reads return it without
            // parsing again, while the stored text stays as it was and is tried anew after
            // SimulateRestart.
            _store.Cache[propertyName] = value;
            return value;
        }
    }

    public void SetValue<T>(T newValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        lock (_store.Lock)
        {
            SetValueLocked(newValue, propertyName);
        }
    }

    /// <summary>
    /// Unlike SetValue, this skips the equality test: the text is rewritten and the name marked
    /// even for an equal value or a first write. It suits an object changed in place, which
    /// SetValue would find equal to its own cached reference.
    /// </summary>
    public void UpdateValue<T>(T newValue, string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        lock (_store.Lock)
        {
            _store.Modified.Add(propertyName);
            _store.Cache[propertyName] = newValue;
            _store.Preferences[propertyName] = JsonSerializer.Serialize(newValue, UserDataJson.Options);
        }
    }

    public bool CheckModifiedAndClear(string propertyName)
    {
        lock (_store.Lock)
        {
            // Remove tells whether the mark was there and clears it in the same step, so a change
            // is reported once.
            return _store.Modified.Remove(propertyName);
        }
    }

    public void Delete(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        lock (_store.Lock)
        {
            _store.Cache.Remove(propertyName);
            _store.Preferences.Remove(propertyName);
            _store.Modified.Add(propertyName);
        }
    }

    public async Task<T?> ReadFileAsync<T>(string fileName) where T : class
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
        catch (Exception)
        {
            return null;
        }
    }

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

    public async Task<bool> DeleteFileAsync(string fileName)
    {
        await Task.Yield();
        try
        {
            // File.Delete accepts a file that does not exist, so deleting a missing file in an
            // existing folder still returns true.
            File.Delete(_store.PathOf(fileName));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public async Task<string?> ReadRawFileAsync(string fileName)
    {
        try
        {
            return await File.ReadAllTextAsync(_store.PathOf(fileName), Encoding.UTF8);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public async Task<bool> SaveRawFileAsync(string fileName, string value)
    {
        try
        {
            bool fail;
            lock (_store.Lock)
            {
                // Only this look-up holds the lock, since a lock cannot span the awaits below. A
                // save made to fail stops here, before any file is written.
                fail = _store.FailingSaves.Contains(fileName);
            }
            if (fail)
            {
                return false;
            }
            var target = _store.PathOf(fileName);
            // A unique name beside the target keeps concurrent saves of one file apart and lets
            // the move replace it within the same folder.
            var temp = target + "." + Guid.NewGuid().ToString("N") + ".tmp";
            await File.WriteAllTextAsync(temp, value, new UTF8Encoding(false));
            if (_store.BeforeFileReplace is { } hook)
            {
                // The new text is complete in the temp file while the target still has the old
                // one. A hook that waits here decides which of two saves lands last; one that
                // throws makes the save return false with the target untouched.
                await hook(fileName, value);
            }
            File.Move(temp, target, overwrite: true);
            // Counted after the move, so SaveCount covers completed replacements and not failed
            // attempts.
            _store.CountSave(fileName);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public async Task<bool> CopyFileAsync(string sourceFileName, string copyFileName)
    {
        await Task.Yield();
        try
        {
            File.Copy(_store.PathOf(sourceFileName), _store.PathOf(copyFileName), overwrite: true);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// The caller must hold the store's lock. A first write stores without a mark; after that,
    /// writing 5 over a cached 5 returns early, and writing 6 marks the name and replaces both
    /// cache and text. A cached null never counts as equal, so writing null over null marks the
    /// name again.
    /// </summary>
    private void SetValueLocked<T>(T newValue, string propertyName)
    {
        if (_store.Cache.TryGetValue(propertyName, out var cached))
        {
            if (cached is not null && cached.Equals(newValue))
            {
                return;
            }
            _store.Modified.Add(propertyName);
        }
        _store.Cache[propertyName] = newValue;
        _store.Preferences[propertyName] = JsonSerializer.Serialize(newValue, UserDataJson.Options);
    }
}
