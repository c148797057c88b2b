/*
 * Keeps preferences and files in two separate maps, so a preference and a file may share a name
 * without clashing. Typed values are serialised on each write and parsed again on each read, so a
 * caller gets a new object and not the stored one. The raw file methods work on the same texts as
 * the typed ones, so what one saves the other can read. Nothing outlives the instance.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using TessaroCore.Ports;

namespace Benchmarks.SeedStock;

/// <summary>A storage adapter kept in memory: files are JSON texts in a map, so the stock's stores cost what serialising costs.</summary>
internal sealed class MemoryUserDataAdapter : IUserDataAdapter
{
    private readonly ConcurrentDictionary<string, string> _preferences = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _files = new(StringComparer.Ordinal);

    public bool IsTestMode => true;

    /// <summary>
    /// A missing name stores the default before returning it, so the next read finds an entry. Text
    /// that does not parse as T also yields the default, but the stored text stays as it was.
    /// </summary>
    public T GetValue<T>(T defaultValue, string propertyName)
    {
        if (_preferences.TryGetValue(propertyName, out var text))
        {
            try
            {
                return JsonSerializer.Deserialize<T>(text, UserDataJson.Options)!;
            }
            catch (JsonException)
            {
                return defaultValue;
            }
        }
        SetValue(defaultValue, propertyName);
        return defaultValue;
    }

    public void SetValue<T>(T newValue, string propertyName) => _preferences[propertyName] = JsonSerializer.Serialize(newValue, UserDataJson.Options);

    public void UpdateValue<T>(T newValue, string propertyName) => SetValue(newValue, propertyName);

    public bool CheckModifiedAndClear(string propertyName) => false;

    public void Delete(string propertyName) => _preferences.TryRemove(propertyName, out _);

    public Task<T?> ReadFileAsync<T>(string fileName) where T : class
    {
        try
        {
            // A missing file and a file holding the JSON null both give null, as does unparsable
            // text below.
            return Task.FromResult(_files.TryGetValue(fileName, out var text) ? JsonSerializer.Deserialize<T>(text, UserDataJson.Options) : null);
        }
        catch (JsonException)
        {
            return Task.FromResult<T?>(null);
        }
    }

    public Task<bool> SaveFileAsync<T>(string fileName, T value)
    {
        _files[fileName] = JsonSerializer.Serialize(value, UserDataJson.Options);
        return Task.FromResult(true);
    }

    public Task<bool> DeleteFileAsync(string fileName)
    {
        _files.TryRemove(fileName, out _);
        return Task.FromResult(true);
    }

    public Task<string?> ReadRawFileAsync(string fileName) => Task.FromResult(_files.TryGetValue(fileName, out var text) ? text : null);

    public Task<bool> SaveRawFileAsync(string fileName, string value)
    {
        _files[fileName] = value;
        return Task.FromResult(true);
    }

    /// <summary>
    /// Replaces an existing target. Strings are immutable, so later saves to the source leave the
    /// copy unchanged.
    /// </summary>
    public Task<bool> CopyFileAsync(string sourceFileName, string copyFileName)
    {
        if (!_files.TryGetValue(sourceFileName, out var text))
        {
            return Task.FromResult(false);
        }
        _files[copyFileName] = text;
        return Task.FromResult(true);
    }
}
