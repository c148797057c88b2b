/*
 * Keeps textures, fonts, render targets, clips and voices as plain objects in memory, with no
 * device behind them. PNG and WAV bytes go through real decoders, while a font keeps just its base
 * size. Textures made by CreateTexture share the backend's live counter, and voices compare their
 * end with its FrameCount, so a sound runs out as EndFrame presents frames. Render targets own
 * real pixels: BeginRenderTarget and DrawRectangle write them and ReadPixels copies them out.
 */
namespace Engine.Backend;

public sealed partial class HeadlessBackend
{
    /// <summary>
    /// One instance serves every DefaultFont read; its Dispose does nothing, so a caller that
    /// disposes it leaves it usable for the others.
    /// </summary>
    private readonly HeadlessFont _defaultFont = new(10);

    /// <summary>Whether voices report playing; false acts as a machine without a sound card.</summary>
    public bool IsAudioReady { get; set; }

    /// <summary>Every voice start: the clip and the volume, in order (also when silent).</summary>
    public List<(IAudioClip Clip, float Volume)> PlayLog { get; } = [];

    /// <inheritdoc/>
    public IFont DefaultFont => _defaultFont;

    /// <inheritdoc/>
    public ITexture CreateTexture(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        // Counted after the null check, so a rejected call leaves LiveTextureCount unchanged;
        // LoadTexture likewise decodes before it gets here.
        Interlocked.Increment(ref _liveTextureCount);
        return new HeadlessTexture(this, image.Width, image.Height, image);
    }

    /// <summary>Textures made and not yet disposed, for tests that look for leaks.</summary>
    public int LiveTextureCount => Volatile.Read(ref _liveTextureCount);

    /// <inheritdoc/>
    public ITexture LoadTexture(byte[] png) => CreateTexture(PngCodec.Decode(png));

    /// <inheritdoc/>
    public IFont LoadFont(byte[] fontData, int baseSize, IReadOnlyCollection<int>? codepoints = null)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        // The length is the one property of the bytes that is tested: three bytes throw, four
        // pass. The code points have no effect on the result.
        if (fontData.Length < 4)
        {
            throw new InvalidDataException("The font data is damaged.");
        }

        return new HeadlessFont(baseSize);
    }

    /// <inheritdoc/>
    public IRenderTarget CreateRenderTarget(int width, int height) => new HeadlessRenderTarget(width, height);

    /// <inheritdoc/>
    public PixelImage ReadPixels(IRenderTarget target)
    {
        // A null target fails the cast too and gets the same ArgumentException.
        var headless = target as HeadlessRenderTarget ?? throw new ArgumentException("The target was not made by this backend.", nameof(target));
        // The bytes are cloned because the target keeps drawing into its own array; without the
        // copy, later fills would change a picture already read.
        return new PixelImage(headless.Width, headless.Height, (byte[])headless.Pixels.Rgba.Clone());
    }

    /// <inheritdoc/>
    public byte[] EncodePng(PixelImage image, bool withAlpha = true) => PngCodec.Encode(image, withAlpha);

    /// <inheritdoc/>
    public PixelImage DecodePng(byte[] png) => PngCodec.Decode(png);

    /// <inheritdoc/>
    public IAudioClip LoadClip(byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(wav);
        // The same header reader as every other backend: what one refuses, all refuse.
        return new HeadlessClip(Engine.Audio.WavFormat.Read(wav).DurationSeconds);
    }

    /// <inheritdoc/>
    public ISoundVoice CreateVoice(IAudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new HeadlessVoice(this, clip);
    }

    /// <summary>
    /// Raised by CreateTexture and lowered by a texture's first Dispose, both through Interlocked
    /// so that concurrent calls lose no update.
    /// </summary>
    private int _liveTextureCount;

    /// <summary>
    /// A null owner marks a render target's texture, which is never counted, so its Dispose must
    /// not lower the count.
    /// </summary>
    private sealed class HeadlessTexture(HeadlessBackend? owner, int width, int height, PixelImage image) : ITexture
    {
        private int _disposed;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public PixelImage Image { get; } = image;

        public void Dispose()
        {
            // The exchange lets just the first Dispose through; a repeated one would otherwise
            // push the count too low.
            if (owner is not null && Interlocked.Exchange(ref _disposed, 1) == 0)
            {
                Interlocked.Decrement(ref owner._liveTextureCount);
            }
        }
    }

    private sealed class HeadlessFont(int baseSize) : IFont
    {
        public int BaseSize { get; } = baseSize;

        public void Dispose()
        {
        }
    }

    private sealed class HeadlessRenderTarget : IRenderTarget
    {
        public HeadlessRenderTarget(int width, int height)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
            Width = width;
            Height = height;
            Pixels = PixelImage.Filled(width, height, Color.Clear);
            // Shares the target's PixelImage instead of copying it, so later fills show in the
            // texture at once.
            Texture = new HeadlessTexture(null, width, height, Pixels);
        }

        public int Width { get; }

        public int Height { get; }

        public PixelImage Pixels { get; }

        public ITexture Texture { get; }

        public void Fill(Color color) => FillRect(new Rect(0, 0, Width, Height), color);

        public void FillRect(Rect rect, Color color)
        {
            // Edges round outward and the end is exclusive: X 1.2 to 3.5 gives x0 = 1 and x1 = 4,
            // filling columns 1 to 3. Clamping keeps the indexes inside the array, and a rectangle
            // wholly outside leaves an empty loop.
            var x0 = Math.Clamp((int)MathF.Floor(rect.X), 0, Width);
            var y0 = Math.Clamp((int)MathF.Floor(rect.Y), 0, Height);
            var x1 = Math.Clamp((int)MathF.Ceiling(rect.Right), 0, Width);
            var y1 = Math.Clamp((int)MathF.Ceiling(rect.Bottom), 0, Height);
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    // Rows are stored one after another at four bytes per pixel: with Width 10, x
                    // = 3 and y = 2 start at byte 92. The colour replaces what was there, alpha
                    // included, with no blending.
                    var i = ((y * Width) + x) * 4;
                    Pixels.Rgba[i] = color.R8;
                    Pixels.Rgba[i + 1] = color.G8;
                    Pixels.Rgba[i + 2] = color.B8;
                    Pixels.Rgba[i + 3] = color.A8;
                }
            }
        }

        public void Dispose()
        {
        }
    }

    private sealed class HeadlessClip(double lengthSeconds) : IAudioClip
    {
        public double LengthSeconds { get; } = lengthSeconds;

        public void Dispose()
        {
        }
    }

    private sealed class HeadlessVoice(HeadlessBackend backend, IAudioClip clip) : ISoundVoice
    {
        // Headless time is counted in presented frames at 60 per second.
        private long _endsAtFrame = long.MinValue;

        public IAudioClip Clip { get; } = clip;

        /// <summary>
        /// IsAudioReady is read on each query, so switching it on midway makes a voice already
        /// started report playing until its end frame.
        /// </summary>
        public bool IsPlaying => backend.IsAudioReady && backend.FrameCount < _endsAtFrame;

        public void Play(float volume)
        {
            backend.PlayLog.Add((Clip, Math.Clamp(volume, 0f, 1f)));
            // A 0.51 second clip gives 30.6, rounded up to 31 frames; started at frame 100 it
            // plays through frame 130. The minimum of 1 lets an empty clip still report playing
            // until the next EndFrame. Playing again overwrites the end, which restarts the voice.
            _endsAtFrame = backend.FrameCount + Math.Max(1, (long)Math.Ceiling(Clip.LengthSeconds * 60.0));
        }

        /// <summary>
        /// No frame count lies below the minimum value, so IsPlaying turns false at once; stopping
        /// a silent voice changes nothing.
        /// </summary>
        public void Stop() => _endsAtFrame = long.MinValue;

        public void Dispose() => Stop();
    }
}
