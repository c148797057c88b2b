/*
 * Wraps a real storage adapter so that a test can break single steps of a restore while the rest
 * still reaches the store. Raw saves fail by a countdown per file name, and copies fail for as
 * long as their pair is in the set. A refused call answers false without reaching the inner
 * adapter, so the files stay as they were.
 */
using TessaroCore.Ports;

namespace TessaroOnline.Tests.Backup;

/// <summary>A storage adapter that passes everything on, except the raw saves and copies it is told to fail.</summary>
public sealed class FaultyAdapter(IUserDataAdapter inner) : IUserDataAdapter
{
    /// <summary>
    /// Failures left per file name; a name that is absent or has reached zero passes through.
    /// </summary>
    private readonly Dictionary<string, int> _failingRawSaves = new(StringComparer.Ordinal);

    /// <summary>Copies (source, target) that answer false.</summary>
    public HashSet<(string Source, string Target)> FailingCopies { get; } = new();

    /// <summary>Makes the next <paramref name="count"/> raw saves of the file answer false.</summary>
    public void FailRawSaves(string fileName, int count) => _failingRawSaves[fileName] = count;

    public bool IsTestMode => inner.IsTestMode;

    public T GetValue<T>(T defaultValue, string propertyName) => inner.GetValue(defaultValue, propertyName);

    public void SetValue<T>(T newValue, string propertyName) => inner.SetValue(newValue, propertyName);

    public void UpdateValue<T>(T newValue, string propertyName) => inner.UpdateValue(newValue, propertyName);

    public bool CheckModifiedAndClear(string propertyName) => inner.CheckModifiedAndClear(propertyName);

    public void Delete(string propertyName) => inner.Delete(propertyName);

    public Task<T?> ReadFileAsync<T>(string fileName) where T : class => inner.ReadFileAsync<T>(fileName);

    /// <summary>
    /// Typed saves do not look at the countdown, even for a file whose raw saves are set to fail.
    /// </summary>
    public Task<bool> SaveFileAsync<T>(string fileName, T value) => inner.SaveFileAsync(fileName, value);

    public Task<bool> DeleteFileAsync(string fileName) => inner.DeleteFileAsync(fileName);

    public Task<string?> ReadRawFileAsync(string fileName) => inner.ReadRawFileAsync(fileName);

    public Task<bool> SaveRawFileAsync(string fileName, string value)
    {
        if (_failingRawSaves.TryGetValue(fileName, out var left) && left > 0)
        {
            // With a count of 2, the first two saves answer false and the third goes to the inner
            // adapter.
            _failingRawSaves[fileName] = left - 1;
            return Task.FromResult(false);
        }
        return inner.SaveRawFileAsync(fileName, value);
    }

    /// <summary>
    /// The pair has a direction: failing the copy from A to B leaves the copy from B to A working.
    /// </summary>
    public Task<bool> CopyFileAsync(string sourceFileName, string copyFileName) =>
        FailingCopies.Contains((sourceFileName, copyFileName)) ? Task.FromResult(false) : inner.CopyFileAsync(sourceFileName, copyFileName);
}
