using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Frame;

namespace Engine.Storage;

/// <summary>
/// The engine's key-value preference store: text values under text keys, kept in memory and persisted
/// as one JSON object (<c>{"key": "value", ...}</c>) in one file. Changes mark the store dirty;
/// <see cref="Flush"/> writes the whole file atomically (temp file, then rename) with user-only
/// permissions. A file that cannot be read as such an object, or is longer than any stored file
/// (<see cref="StoredFile.MaxLength"/>), is renamed aside
/// (see <see cref="DamagedFileKeptAs"/>) and the store starts empty; a file of which only some entries
/// are damaged (not a string, not valid UTF-8, a lone surrogate) keeps the entries that read and is copied
/// aside. Either way the damaged data stays on disk for inspection and nothing crashes.
/// </summary>
/// <remarks>Thread-safe: every member takes the store's own lock; flushes are also serialised among
/// themselves, so the file on disk always ends up with the newest snapshot.</remarks>
public sealed class PreferenceStore
{
    /// <summary>The file name used when none is given.</summary>
    public const string DefaultFileName = "preferences.json";

    /// <summary>The infix of a damaged file's new name: <c>preferences.json.damaged-20261227T124100Z</c>.</summary>
    public const string DamagedInfix = ".damaged-";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // Stored values are JSON texts themselves; relaxed escaping keeps them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object _lock = new();
    private readonly object _flushLock = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _isDirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it when it exists.</summary>
    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>Opens the store kept in <paramref name="fileName"/> inside <paramref name="dataFolder"/>.</summary>
    public static PreferenceStore Open(string dataFolder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return new PreferenceStore(Path.Combine(dataFolder, fileName));
    }

    /// <summary>The file the store is kept in.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file found at opening was moved or copied; null when the file was sound or absent, or could not be kept.</summary>
    public string? DamagedFileKeptAs { get; private set; }

    /// <summary>Whether the file found at opening was damaged, whole or in part (kept aside or not).</summary>
    public bool DamagedFileFound { get; private set; }

    /// <summary>How many entries of a partly damaged file were dropped; 0 when the file read whole or not at all.</summary>
    public int DroppedEntryCount { get; private set; }

    /// <summary>Raised (on the flushing thread) when writing the file failed; the store stays dirty.</summary>
    public event Action<Exception>? FlushFailed;

    /// <summary>Whether a change has not been written to the file yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_lock)
            {
                return _isDirty;
            }
        }
    }

    /// <summary>A snapshot of the keys, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_lock)
            {
                return _values.Keys.Order(StringComparer.Ordinal).ToArray();
            }
        }
    }

    /// <summary>Whether the store holds <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>The value under <paramref name="key"/>, or null when the store does not hold it.</summary>
    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.GetValueOrDefault(key);
        }
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    public string GetString(string key, string defaultValue)
        => GetString(key) ?? defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; an equal value changes nothing.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
            {
                return;
            }
            _values[key] = value;
            _isDirty = true;
        }
    }

    /// <summary>Removes <paramref name="key"/>; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (!_values.Remove(key))
            {
                return false;
            }
            _isDirty = true;
            return true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0)
            {
                return;
            }
            _values.Clear();
            _isDirty = true;
        }
    }

    /// <summary>
    /// Opens the store in the application's preferences folder of <paramref name="loop"/> and keeps it saved there
    /// (see <see cref="AttachTo"/>) for the life of the loop.
    /// </summary>
    public static PreferenceStore OpenFor(GameLoop loop, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var store = Open(loop.Application.ConfigPath, fileName);
        store.AttachTo(loop);
        return store;
    }

    /// <summary>
    /// Saves the store at the end of every frame in which it changed, when the application pauses and when it
    /// starts quitting. Disposing the result stops that and saves what is pending.
    /// </summary>
    public IDisposable AttachTo(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        void OnFrameEnded() => Flush();
        void OnPause(bool isPaused)
        {
            if (isPaused)
            {
                Flush();
            }
        }
        void OnQuitting() => Flush();
        loop.FrameEnded += OnFrameEnded;
        loop.Application.PauseChanged += OnPause;
        loop.Application.Quitting += OnQuitting;
        return new Attachment(() =>
        {
            loop.FrameEnded -= OnFrameEnded;
            loop.Application.PauseChanged -= OnPause;
            loop.Application.Quitting -= OnQuitting;
            Flush();
        });
    }

    /// <summary>
    /// Writes the file when the store is dirty. Returns true when the file now holds every change.
    /// A failed write is reported through <see cref="FlushFailed"/>, leaves the old file intact and the
    /// store dirty, so the next flush tries again; it never throws for a file-system failure.
    /// </summary>
    public bool Flush()
    {
        // Held across the write, so one flush's snapshot can never be renamed over a newer flush's file.
        lock (_flushLock)
        {
            byte[] content;
            lock (_lock)
            {
                if (!_isDirty)
                {
                    return true;
                }
                content = Serialize();
                // Cleared before writing so that a change made while the file is written stays dirty.
                _isDirty = false;
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, content, userOnly: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_lock)
                {
                    _isDirty = true;
                }
                FlushFailed?.Invoke(e);
                return false;
            }
        }
    }

    /// <summary>The file's content for the present values; used by <see cref="Flush"/> and by tests.</summary>
    internal byte[] Serialize()
    {
        lock (_lock)
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
            {
                writer.WriteStartObject();
                foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
                {
                    writer.WriteString(key, _values[key]);
                }
                writer.WriteEndObject();
            }
            return buffer.ToArray();
        }
    }

    private void Load()
    {
        // Leftovers of a write that never reached its rename; the file itself is still the old, whole one.
        AtomicFile.DeleteStaleTempFiles(FilePath);
        if (!File.Exists(FilePath))
        {
            return;
        }
        byte[] bytes;
        try
        {
            // A file longer than any the store writes is refused unread, and kept aside as any other damaged file.
            bytes = StoredFile.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepDamagedFileAside(move: true);
            return;
        }
        switch (Parse(bytes, _values))
        {
            case ParseResult.Whole:
                break;
            case ParseResult.Partly:
                // The entries that read are kept and the file is rewritten with them at the next flush;
                // the damaged original stays beside it as a copy.
                DroppedEntryCount = CountEntries(bytes) - _values.Count;
                KeepDamagedFileAside(move: false);
                _isDirty = true;
                break;
            default:
                _values.Clear();
                KeepDamagedFileAside(move: true);
                break;
        }
    }

    private enum ParseResult
    {
        Whole,
        Partly,
        Unreadable,
    }

    private static ParseResult Parse(byte[] bytes, Dictionary<string, string> into)
    {
        try
        {
            using var document = JsonDocument.Parse(WithoutByteOrderMark(bytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return ParseResult.Unreadable;
            }
            var isWhole = true;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (TryReadEntry(property, out var key, out var value))
                {
                    into[key] = value;
                }
                else
                {
                    isWhole = false;
                }
            }
            return isWhole ? ParseResult.Whole : ParseResult.Partly;
        }
        catch (JsonException)
        {
            return ParseResult.Unreadable;
        }
    }

    // A key or value that is not a string, or a string that is not valid UTF-8 or holds a lone surrogate,
    // is damage of that entry alone.
    private static bool TryReadEntry(JsonProperty property, out string key, out string value)
    {
        key = string.Empty;
        value = string.Empty;
        if (property.Value.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        try
        {
            key = property.Name;
            value = property.Value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return IsWellFormed(key) && IsWellFormed(value);
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static int CountEntries(byte[] bytes)
    {
        using var document = JsonDocument.Parse(WithoutByteOrderMark(bytes));
        var count = 0;
        foreach (var _ in document.RootElement.EnumerateObject())
        {
            count++;
        }
        return count;
    }

    // A byte-order mark (left by a text editor) is not damage.
    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes)
        => bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    private void KeepDamagedFileAside(bool move)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = FilePath + DamagedInfix + stamp;
        for (var n = 2; File.Exists(target); n++)
        {
            target = FilePath + DamagedInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            if (move)
            {
                File.Move(FilePath, target);
            }
            else
            {
                AtomicFile.Copy(FilePath, target, userOnly: true);
            }
            DamagedFileKeptAs = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is; the next flush replaces it.
            // Nothing better is possible without a writable folder.
        }
        DamagedFileFound = true;
    }

    private sealed class Attachment(Action detach) : IDisposable
    {
        private Action? _detach = detach;

        public void Dispose() => Interlocked.Exchange(ref _detach, null)?.Invoke();
    }
}
