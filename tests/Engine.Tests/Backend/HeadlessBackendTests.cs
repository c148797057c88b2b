/*
 * Checks the parts of the headless backend other tests build on: world-to-screen mapping, render
 * targets that can be read back, clip loading and voices. Each test makes its own backend or view,
 * so no drawing or play log carries over.
 */
using System.Numerics;
using Engine.Backend;

namespace Engine.Tests.Backend;

public sealed class HeadlessBackendTests
{
    [Fact]
    public void WorldViewMapsWithYDownAndRoundTrips()
    {
        var view = new WorldView(new Vector2(10, 5), OrthographicSize: 5, Viewport: new Rect(0, 0, 200, 100));

        // OrthographicSize is half the visible height: 100 pixels over 2 x 5 units gives 10 pixels
        // per unit.
        Assert.Equal(10f, view.PixelsPerUnit);
        Assert.Equal(new Vector2(100, 50), view.WorldToScreen(new Vector2(10, 5)));
        Assert.Equal(new Vector2(100, 0), view.WorldToScreen(new Vector2(10, 0))); // smaller world y is higher up
        // The point goes to (130, 70) on screen: the viewport centre plus 3 and 2 units at 10
        // pixels each.
        Assert.Equal(new Vector2(13, 7), view.ScreenToWorld(view.WorldToScreen(new Vector2(13, 7))));
        Assert.Equal(new Rect(0, 0, 20, 10), view.VisibleWorld);
    }

    [Fact]
    public void RenderTargetReadBackHoldsTheClearColourAndRectangles()
    {
        var backend = new HeadlessBackend();
        using var target = backend.CreateRenderTarget(8, 4);

        backend.BeginRenderTarget(target, Color.FromBytes(0, 0, 255));
        backend.DrawRectangle(new Rect(2, 1, 2, 2), Color.White);
        backend.EndRenderTarget();
        var pixels = backend.ReadPixels(target);

        Assert.Equal(Color.FromBytes(0, 0, 255), pixels.GetPixel(0, 0));
        Assert.Equal(Color.White, pixels.GetPixel(3, 2));
        // The rectangle covers columns 2 and 3 and rows 1 and 2, so (3, 2) is its last pixel and
        // column 4 keeps the clear colour.
        Assert.Equal(Color.FromBytes(0, 0, 255), pixels.GetPixel(4, 2));
        Assert.Single(backend.LastTargetDrawing);
        // Drawing into a target is logged apart from the frame, which must stay empty.
        Assert.Empty(backend.LastFrame);
    }

    [Fact]
    public void WavHeaderGivesTheLengthAndDamagedWavFails()
    {
        var wav = MakeWav(sampleRate: 8000, samples: 4000);
        var backend = new HeadlessBackend();

        var clip = backend.LoadClip(wav);

        Assert.Equal(0.5, clip.LengthSeconds, 6);
        // Twenty bytes end right after the format chunk's header, before any of its content.
        Assert.Throws<InvalidDataException>(() => backend.LoadClip(wav[..20]));
        Assert.Throws<InvalidDataException>(() => backend.LoadClip("RIFF....WAVEjunk"u8.ToArray()));
    }

    [Fact]
    public void VoicesOverlapAndAreSilentWithoutADevice()
    {
        var backend = new HeadlessBackend();
        var clip = backend.LoadClip(MakeWav(8000, 800));
        var first = backend.CreateVoice(clip);
        var second = backend.CreateVoice(clip);

        // Without a device the voice stays silent, but the call is still logged, as the first of
        // the three volumes below.
        first.Play(0.5f);
        Assert.False(first.IsPlaying);

        backend.IsAudioReady = true;
        first.Play(0.5f);
        // A volume above 1 is limited to 1 in the log.
        second.Play(2f);
        Assert.True(first.IsPlaying && second.IsPlaying);
        first.Stop();
        Assert.False(first.IsPlaying);
        Assert.Equal([0.5f, 0.5f, 1f], backend.PlayLog.Select(p => p.Volume));
    }

    internal static byte[] MakeWav(int sampleRate, int samples)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        // The u8 literals are written as raw bytes; a string would get a length prefix.
        writer.Write("RIFF"u8);
        // The RIFF size: 4 bytes for the WAVE mark, 24 for the format chunk and 8 for the data
        // header, then two per sample.
        writer.Write(36 + (samples * 2));
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        // The casts set the field width: a short writes two bytes, while a plain int writes four.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
        // Flushed by hand because the array is taken before the writer is disposed.
        writer.Flush();
        return stream.ToArray();
    }
}
