using System.Text;
using Engine.Backend;

namespace Engine.Raylib;

/// <summary>
/// The fonts the UI draws with, loaded once per path and kept: a text names its font by path or
/// falls back to <see cref="DefaultFontPath"/>, and a font that cannot be read falls back to the
/// default one, then to the backend's built-in font, so a bad asset never stops drawing.
/// </summary>
public sealed class UiFontSet : IDisposable
{
    /// <summary>Pixel size fonts are first rasterised at.</summary>
    public const int BaseSize = 32;

    private readonly IGraphicsResources _resources;
    private readonly Func<string, byte[]> _read;
    private readonly Dictionary<string, IFont?> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<int> _preload = [];

    /// <summary>Creates a font set.</summary>
    /// <param name="resources">Where fonts are loaded.</param>
    /// <param name="defaultFontPath">The font of texts that name none; null uses the built-in font.</param>
    /// <param name="read">Reads a font file; the file system when null.</param>
    public UiFontSet(IGraphicsResources resources, string? defaultFontPath, Func<string, byte[]>? read = null)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
        DefaultFontPath = defaultFontPath;
        _read = read ?? File.ReadAllBytes;
    }

    /// <summary>The font of texts that name none.</summary>
    public string? DefaultFontPath { get; set; }

    /// <summary>Paths whose font failed to load, for reporting.</summary>
    public IEnumerable<string> FailedPaths => _fonts.Where(p => p.Value is null).Select(p => p.Key);

    /// <summary>
    /// Adds the characters of <paramref name="texts"/> (string tables, glyph tables) to what every
    /// font loaded from now on rasterises up front; characters met later are still added when drawn.
    /// </summary>
    public void Preload(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (string text in texts)
        {
            foreach (Rune rune in text.EnumerateRunes())
            {
                _preload.Add(rune.Value);
            }
        }
    }

    /// <summary>Preloads the characters of every text of a string table (nothing when it is null).</summary>
    public void Preload(Engine.Localization.StringTable? table)
    {
        if (table is not null)
        {
            Preload(table.Entries.Select(e => e.Text));
        }
    }

    /// <summary>
    /// Keeps <see cref="DefaultFontPath"/> on the selected locale's font (resolved by <paramref name="resolvePath"/>,
    /// which gets null when the locale names none) and preloads the locale's string table, now and on every locale change.
    /// Returns the subscription; dispose it to stop following.
    /// </summary>
    public IDisposable FollowLocale(Engine.Localization.Localizer localizer, Func<string?, string?> resolvePath)
    {
        ArgumentNullException.ThrowIfNull(localizer);
        ArgumentNullException.ThrowIfNull(resolvePath);
        void Apply()
        {
            Preload(localizer.GetTable());
            DefaultFontPath = resolvePath(localizer.SelectedFontPath);
        }

        void OnChanged(Engine.Localization.LocaleInfo _) => Apply();
        Apply();
        localizer.LocaleChanged += OnChanged;
        return new Unsubscriber(() => localizer.LocaleChanged -= OnChanged);
    }

    /// <summary>The font for a path (null: the default font).</summary>
    public IFont Get(string? path)
    {
        path ??= DefaultFontPath;
        if (path is not null && Load(path) is { } font)
        {
            return font;
        }

        if (DefaultFontPath is not null && !string.Equals(path, DefaultFontPath, StringComparison.Ordinal) && Load(DefaultFontPath) is { } fallback)
        {
            return fallback;
        }

        return _resources.DefaultFont;
    }

    /// <summary>Releases every loaded font.</summary>
    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            font?.Dispose();
        }

        _fonts.Clear();
    }

    private IFont? Load(string path)
    {
        if (_fonts.TryGetValue(path, out var known))
        {
            return known;
        }

        IFont? font = null;
        try
        {
            font = _resources.LoadFont(_read(path), BaseSize, _preload.Count > 0 ? _preload.ToArray() : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Remembered as missing, so a broken asset is tried once, not every frame.
        }

        _fonts[path] = font;
        return font;
    }

    private sealed class Unsubscriber(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;

        public void Dispose() => Interlocked.Exchange(ref _dispose, null)?.Invoke();
    }
}
