using System.Numerics;
using System.Text;
using Engine.Backend;

namespace Engine.Raylib;

using Font = Raylib_cs.Font;
using Rl = Raylib_cs.Raylib;
using TextureFilter = Raylib_cs.TextureFilter;

/// <summary>
/// One TrueType face rasterised on demand: atlases are built per size bucket for the code points
/// seen so far, and a text with a code point not yet rasterised makes the atlases stale so the
/// next draw rebuilds them. Glyphs the face has therefore never fall back to the missing-glyph box.
/// The built-in font (no face bytes) draws as it is. Use on the window thread only.
/// </summary>
internal sealed class RaylibFont : IFont
{
    // Sizes atlases are rasterised at; text is drawn from the smallest bucket not below its size,
    // so it is only ever scaled down, which keeps it sharp.
    private static readonly int[] s_buckets = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly byte[]? _face;
    private readonly HashSet<int> _codepoints = [];
    private readonly Dictionary<int, Font> _atlases = [];
    private bool _stale;
    private bool _disposed;
    private readonly int _session = NativeSession.Current;

    /// <summary>Creates a font over TrueType/OpenType bytes, with printable Latin-1 and the given code points.</summary>
    public RaylibFont(byte[] face, int baseSize, IEnumerable<int>? codepoints)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        _face = face;
        BaseSize = baseSize;
        for (int c = 0x20; c <= 0xFF; c++)
        {
            if (c is < 0x7F or >= 0xA0)
            {
                _codepoints.Add(c);
            }
        }

        foreach (int c in codepoints ?? [])
        {
            if (c >= 0x20)
            {
                _codepoints.Add(c);
            }
        }

        // Fail at load, not at the first draw, when the bytes are not a usable font.
        _ = Atlas(baseSize);
    }

    private RaylibFont()
    {
        BaseSize = Rl.GetFontDefault().BaseSize;
    }

    /// <inheritdoc/>
    public int BaseSize { get; }

    /// <summary>Number of code points the atlases cover (or will cover at the next draw).</summary>
    public int CodepointCount => _codepoints.Count;

    /// <summary>The library's built-in ASCII font.</summary>
    public static RaylibFont BuiltIn() => new();

    /// <summary>The size one text covers; <c>\n</c> starts a new line.</summary>
    public Vector2 Measure(string text, float size, float spacing)
    {
        if (text.Length == 0)
        {
            return new Vector2(0, size);
        }

        Include(text);
        return Rl.MeasureTextEx(Atlas(size), text, size, spacing);
    }

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, float spacing, Raylib_cs.Color color)
    {
        if (text.Length == 0 || color.A == 0)
        {
            return;
        }

        Include(text);
        Rl.DrawTextEx(Atlas(size), text, position, size, spacing, color);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _disposed = true;
        Unload();
    }

    private void Include(string text)
    {
        if (_face is null)
        {
            return;
        }

        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x20 && _codepoints.Add(rune.Value))
            {
                _stale = true;
            }
        }
    }

    private void Unload()
    {
        if (!NativeSession.IsAlive(_session))
        {
            _atlases.Clear();
            return;
        }

        foreach (var font in _atlases.Values)
        {
            Rl.UnloadFont(font);
        }

        _atlases.Clear();
    }

    private Font Atlas(float size)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_face is null)
        {
            return Rl.GetFontDefault();
        }

        if (_stale)
        {
            // Glyphs already batched this frame still sample the old atlases: draw them before those go.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Unload();
            _stale = false;
        }

        int bucket = s_buckets[^1];
        foreach (int b in s_buckets)
        {
            if (b >= size)
            {
                bucket = b;
                break;
            }
        }

        if (!_atlases.TryGetValue(bucket, out var font))
        {
            var points = _codepoints.Order().ToArray();
            font = Rl.LoadFontFromMemory(".ttf", _face, bucket, points, points.Length);
            // The library falls back to its built-in font when the face cannot be read.
            if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
            {
                throw new InvalidDataException("Font data could not be read.");
            }

            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _atlases[bucket] = font;
        }

        return font;
    }
}
