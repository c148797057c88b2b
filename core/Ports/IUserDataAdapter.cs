namespace TessaroCore.Ports;

/// <summary>
/// Storage port of the application logic: typed preferences under property-name keys and whole files
/// in the application's private data folder. All instances of one implementation share one store.
/// File operations never throw; they report failure through their results.
/// </summary>
public interface IUserDataAdapter
{
    /// <summary>True only for a test adapter; the current game then skips resuming a suspended game.</summary>
    bool IsTestMode { get; }

    /// <summary>The value last stored under the key, or <paramref name="defaultValue"/> when none is stored or it cannot be read as T.</summary>
    T GetValue<T>(T defaultValue, string propertyName);

    /// <summary>Stores the value; later reads through any instance return it.</summary>
    void SetValue<T>(T newValue, string propertyName);

    /// <summary>Like <see cref="SetValue{T}"/>, and always marks the key modified (for objects changed in place).</summary>
    void UpdateValue<T>(T newValue, string propertyName);

    /// <summary>True when the key was marked modified since the last check; the mark is cleared.</summary>
    bool CheckModifiedAndClear(string propertyName);

    /// <summary>Removes the key; a later read returns its default.</summary>
    void Delete(string propertyName);

    /// <summary>The file's JSON read as T; null when the file is missing, unreadable or not of that shape.</summary>
    Task<T?> ReadFileAsync<T>(string fileName) where T : class;

    /// <summary>Writes the value as JSON, creating or replacing the file atomically; false on any failure.</summary>
    Task<bool> SaveFileAsync<T>(string fileName, T value);

    /// <summary>Removes the file; true also when there was none; false on any failure.</summary>
    Task<bool> DeleteFileAsync(string fileName);

    /// <summary>The whole text of the file; null when it is missing or unreadable.</summary>
    Task<string?> ReadRawFileAsync(string fileName);

    /// <summary>Writes the text as the whole file, creating or replacing it atomically; false on any failure.</summary>
    Task<bool> SaveRawFileAsync(string fileName, string value);

    /// <summary>Copies the source onto the target name, replacing it; false on any failure (a missing source included).</summary>
    Task<bool> CopyFileAsync(string sourceFileName, string copyFileName);
}
