/*
 * Checks AudioSource on the headless backend, whose PlayLog records the volume of each play that
 * reaches it. Every test gets a new scene, clip and source, and Dispose ends the scene. Audio
 * starts out not ready, so tests that expect sound set IsAudioReady first.
 */
using Engine.Audio;
using Engine.Objects;
using Engine.Tests.UI;

namespace Engine.Tests.Audio;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(UiLoopCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order and before the constructor body, so the scene exists
    /// when the clip and the GameObject are made.
    /// </summary>
    private readonly UiScene _scene = new();
    private readonly AudioClip _click = AudioClip.FromWav(Wav.Pcm(22050), "click");
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _source = new GameObject("Sound").AddComponent<AudioSource>();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void WithoutASoundDeviceEverythingIsSilentAndNothingFails()
    {
        Assert.False(_scene.Backend.IsAudioReady);

        _source.PlayOneShot(_click, 0.5f);
        _source.PlayOneShot(_click);
        _source.Stop();

        Assert.False(_source.IsPlaying);
        Assert.Empty(_scene.Backend.PlayLog);
    }

    [Fact]
    public void OneShotsOverlapAtTheirVolumesUntilStopped()
    {
        _scene.Backend.IsAudioReady = true;
        _source.Volume = 0.8f;

        _source.PlayOneShot(_click, 0.5f);
        _source.PlayOneShot(_click, 0.25f);
        _source.PlayOneShot(_click, 0f);

        Assert.Equal(2, _source.PlayingVoiceCount);
        // Source and shot volumes multiply: 0.8 x 0.5 = 0.4 and 0.8 x 0.25 = 0.2. The shot at
        // volume 0 takes no voice and leaves no log entry.
        Assert.Equal([0.4f, 0.2f], _scene.Backend.PlayLog.Select(p => p.Volume));

        _source.Stop();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void AFullVoicePoolRestartsTheOldestVoice()
    {
        _scene.Backend.IsAudioReady = true;
        _source.VoicesPerClip = 2;

        for (var i = 0; i < 5; i++)
        {
            _source.PlayOneShot(_click);
        }

        // Five plays share two voices, yet all five reach the backend, so a full pool drops no
        // sound.
        Assert.Equal(2, _source.PlayingVoiceCount);
        Assert.Equal(5, _scene.Backend.PlayLog.Count);
    }

    [Fact]
    public void ASoundEndsByItself()
    {
        _scene.Backend.IsAudioReady = true;
        _source.PlayOneShot(_click);

        // The clip has 22050 frames at 22050 Hz, one second, and these steps must carry the scene
        // past its end.
        _scene.Step(61);

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void ADamagedClipFailsWhenMade()
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav([1, 2, 3]));
    }
}
