using Engine.Audio;
using Engine.Frame;
using Engine.Objects;
using TessaroApp.Shell.Options;

namespace TessaroApp.Shell.Audio;

/// <summary>
/// A scene's sound player: one audio source on the same object and the scene's list of clips, gated by the
/// main volume and the four sound groups of <see cref="PlatformSettings"/>.
/// </summary>
public sealed class SoundManager : Component
{
    private readonly Dictionary<SoundClip, SoundResource> _clipTable = [];
    private AudioSource? _audioSource;

    /// <summary>The scene's clips; must name every <see cref="SoundClip"/> exactly once. Set before the component wakes.</summary>
    public List<SoundResource> SoundResources { get; set; } = [];

    /// <summary>Plays the clip once on top of what is playing, at its volume times the main volume; nothing when muted or its group is off.</summary>
    public void Play(SoundClip soundClip)
    {
        var mainVolume = (float)PlatformSettings.Instance.MainVolume;
        if (mainVolume == 0f)
        {
            return;
        }

        var resource = _clipTable[soundClip];
        if (resource.IsUse && resource.Clip is not null)
        {
            _audioSource?.PlayOneShot(resource.Clip, resource.Volume * mainVolume);
        }
    }

    /// <summary>Stops every sound, then plays the clip (the jingles at a game's start and end).</summary>
    public void PlayToSwitch(SoundClip soundClip)
    {
        Stop();
        Play(soundClip);
    }

    /// <summary>Stops every sound of the scene.</summary>
    public void Stop() => _audioSource?.Stop();

    /// <summary>Switches the entries on or off from the four sound groups of the settings.</summary>
    public void SetUseState()
    {
        var settings = PlatformSettings.Instance;
        var click = settings.IsUseClickSe;
        var remove = settings.IsUseRemoveSe;
        var ui = settings.IsUseUiSe;
        var jingle = settings.IsUseJingleSe;
        _clipTable[SoundClip.PaiClick].IsUse = click;
        _clipTable[SoundClip.PaiIllegalClick].IsUse = click;
        _clipTable[SoundClip.PaiSelect].IsUse = click;
        _clipTable[SoundClip.PaiRemove].IsUse = remove;
        _clipTable[SoundClip.UiClick].IsUse = ui;
        _clipTable[SoundClip.UiDialog].IsUse = ui;
        _clipTable[SoundClip.UiSwoosh].IsUse = ui;
        _clipTable[SoundClip.UiSwitch].IsUse = ui;
        _clipTable[SoundClip.Start].IsUse = jingle;
        _clipTable[SoundClip.Win].IsUse = jingle;
        _clipTable[SoundClip.Lose].IsUse = jingle;
        _clipTable[SoundClip.Honor].IsUse = jingle;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        _clipTable.Clear();
        foreach (var resource in SoundResources)
        {
            _clipTable[resource.SoundClip] = resource;
        }

        if (_clipTable.Count < SoundResources.Count)
        {
            throw new InvalidOperationException("SoundResources has duplicated key");
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // The back key is the game's own (Escape on the desktop); it never leaves the application by itself.
        GameLoop.Current.Application.BackKeyQuits = false;
        SetUseState();
    }
}
