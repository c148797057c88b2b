/*
 * Checks which sound clips reach the audio backend under the settings' group switches and main
 * volume. Tests that play sounds call BuildScene first, which creates a SoundManager and binds it
 * to the static Sounds facade; Plays then judges a clip by how far the backend's play log grows.
 * The manager picks up the group switches when it starts and when SetUseState is called, so a
 * later switch change needs that call, while a new main volume acts without it. The last tests
 * check the resource list and the facade while no player is bound.
 */
using Engine.Audio;
using Engine.Objects;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Audio;
using TessaroApp.Shell.Options;
using TessaroCore.Ports;

namespace TessaroApp.Tests.Audio;

public sealed class SoundGatingTests : ShellTestBase
{
    private SoundManager? _manager;
    private AudioSource? _source;

    private SoundManager Manager => _manager ?? throw new InvalidOperationException("no scene");

    /// <summary>
    /// The callback runs after the user data provider is set and before the scene loads, so
    /// settings changed in it are in place when the manager first reads them.
    /// </summary>
    private void BuildScene(Action? beforeStart = null)
    {
        var run = StartLoop();
        run.Backend.IsAudioReady = true;
        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
        beforeStart?.Invoke();
        run.Scenes.Register("Sound", _ =>
        {
            var host = new GameObject("Manager");
            _source = host.AddComponent<AudioSource>();
            _manager = host.AddComponent<SoundManager>(s => s.SoundResources = SoundLibrary.CreateResources());
        });
        run.LoadScene("Sound");
        // Manager throws if the scene builder has not run by now, so a scene that failed to build
        // stops the test here instead of binding null.
        Sounds.SetSoundManager(Manager);
    }

    /// <summary>
    /// Gives the number of log entries this one call adds, 0 for a silenced clip and 1 for a played
    /// one, so plays from earlier in the test do not count.
    /// </summary>
    private int Plays(SoundClip clip)
    {
        var before = Run.Backend.PlayLog.Count;
        Sounds.Play(clip);
        return Run.Backend.PlayLog.Count - before;
    }

    /// <summary>
    /// Each row pairs a switch, by property name, with the clips it governs. A new clip has to be
    /// added to the row of its switch, because a clip missing from a row is expected to keep
    /// playing there.
    /// </summary>
    public static TheoryData<string, SoundClip[]> Groups => new()
    {
        { nameof(PlatformSettings.IsUseClickSe), [SoundClip.PaiClick, SoundClip.PaiIllegalClick, SoundClip.PaiSelect] },
        { nameof(PlatformSettings.IsUseRemoveSe), [SoundClip.PaiRemove] },
        { nameof(PlatformSettings.IsUseUiSe), [SoundClip.UiClick, SoundClip.UiDialog, SoundClip.UiSwoosh, SoundClip.UiSwitch] },
        { nameof(PlatformSettings.IsUseJingleSe), [SoundClip.Start, SoundClip.Win, SoundClip.Lose, SoundClip.Honor] },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_group_switched_off_silences_exactly_its_own_clips(string groupSwitch, SoundClip[] silenced)
    {
        // The switch is set by reflection before the manager starts. A name that is no public
        // property would make the test fail with a null reference.
        BuildScene(() => typeof(PlatformSettings).GetProperty(groupSwitch)!.SetValue(PlatformSettings.Instance, false));

        // Walking the whole enum checks both directions: with IsUseRemoveSe off, PaiRemove must
        // add 0 entries and the other clips 1 each.
        foreach (var clip in Enum.GetValues<SoundClip>())
        {
            Assert.Equal(silenced.Contains(clip) ? 0 : 1, Plays(clip));
        }
    }

    [Fact]
    public void A_switch_change_takes_effect_when_the_use_state_is_set_again()
    {
        BuildScene();
        PlatformSettings.Instance.IsUseRemoveSe = false;
        // The switch is already off, but the manager still works with the state it took at start,
        // so the clip is played once more.
        Assert.Equal(1, Plays(SoundClip.PaiRemove));

        Manager.SetUseState();

        Assert.Equal(0, Plays(SoundClip.PaiRemove));
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.4, 1)]
    public void The_main_volume_scales_every_clip_and_zero_mutes_all(double mainVolume, int plays)
    {
        BuildScene();
        // Set after the scene is built and without SetUseState, so the test also shows that a
        // volume change needs no refresh.
        PlatformSettings.Instance.MainVolume = mainVolume;

        foreach (var clip in Enum.GetValues<SoundClip>())
        {
            Assert.Equal(plays, Plays(clip));
        }

        if (plays > 0)
        {
            // The loop played each clip once in enum order, so the clip's numeric value is its
            // index in the log. This holds only while the enum counts up from 0 without gaps and
            // building the scene logs no play.
            var effect = Run.Backend.PlayLog[(int)SoundClip.PaiRemove].Volume;
            Assert.Equal(0.4f * SoundLibrary.EffectVolume, effect, 4);
        }
    }

    [Fact]
    public void Play_overlaps_and_play_to_switch_cuts_off_what_plays_even_when_its_jingle_is_off()
    {
        BuildScene();
        Sounds.Play(SoundClip.PaiSelect);
        Sounds.Play(SoundClip.PaiRemove);
        // Play leaves running voices alone, so two calls give two voices.
        Assert.Equal(2, _source!.PlayingVoiceCount);

        PlatformSettings.Instance.IsUseJingleSe = false;
        Manager.SetUseState();
        // With its jingle switched off, Win starts no voice, yet the two running voices must still
        // stop: the count goes from 2 to 0, and to 1 once the jingle is on again.
        Sounds.PlayToSwitch(SoundClip.Win);

        Assert.Equal(0, _source.PlayingVoiceCount);
        PlatformSettings.Instance.IsUseJingleSe = true;
        Manager.SetUseState();
        Sounds.PlayToSwitch(SoundClip.Win);
        Assert.Equal(1, _source.PlayingVoiceCount);
    }

    [Fact]
    public void A_list_naming_a_clip_twice_is_refused_when_the_player_wakes()
    {
        var run = StartLoop();
        UserDataAdapterProvider.Initialize(() => new PlatformUserDataAdapter());
        Exception? failure = null;
        run.Scenes.Register("Twice", _ =>
        {
            var host = new GameObject("Manager");
            host.AddComponent<AudioSource>();
            // Two default resources carry the same clip value, which is what makes the key a
            // duplicate.
            host.AddComponent<SoundManager>(s => s.SoundResources = [new SoundResource(), new SoundResource()]);
        });
        // The error does not come out of LoadScene but through the Failed event, so the handler
        // has to be attached before loading. It keeps only the first failure.
        Engine.Frame.GameLoop.Current.Flows.Failed += f => failure ??= f.Error;

        run.LoadScene("Twice");

        Assert.Equal("SoundResources has duplicated key", Assert.IsType<InvalidOperationException>(failure).Message);
    }

    [Fact]
    public void Every_clip_is_read_from_the_shipped_wav_files()
    {
        var resources = SoundLibrary.CreateResources();

        // Comparing the sequences demands exactly one resource per clip, in enum order.
        Assert.Equal(Enum.GetValues<SoundClip>(), resources.Select(r => r.SoundClip));
        Assert.All(resources, r => Assert.True(r.Clip is { LengthSeconds: > 0.01 }, $"{r.SoundClip} has no sound"));
        Assert.All(resources, r => Assert.True(r.IsUse));
    }

    [Fact]
    public void The_facade_refuses_to_play_before_a_player_is_bound()
    {
        // Relies on no manager being bound to the facade, so a binding left over from another test
        // would break this.
        Assert.Throws<NullReferenceException>(() => Sounds.Play(SoundClip.UiClick));
        Assert.Throws<NullReferenceException>(() => Sounds.SetSoundManager(null!));
    }
}
