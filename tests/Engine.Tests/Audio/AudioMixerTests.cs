/*
 * Checks the mixer's volumes, ambience fades and voice lifetimes without real sound. The tests put
 * a recording backend into the current mixer, start sounds by name or through an AudioSource, step
 * the host, and then read what the backend was told for each voice. Fades advance with host time,
 * so the run lengths are chosen to land inside a fade or just past its end.
 */
namespace Engine.Tests.Audio;

using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;

public class AudioMixerTests
{
    /// <summary>
    /// Creates the host before it takes the current mixer, then installs the backend and defines
    /// three named sounds. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (EngineHost Host, AudioMixer Mixer, RecordingAudioBackend Backend) Start()
    {
        var host = EngineHost.Create();
        // Each clip lasts one second, which decides when a one-shot ends.
        var backend = new RecordingAudioBackend { ClipLength = 1f };
        var mixer = AudioMixer.Current;
        mixer.Backend = backend;
        mixer.Define(new AudioItemDef { Name = "intro", Clip = "ambience_office", Category = AudioCategory.Ambience, Loop = true });
        mixer.Define(new AudioItemDef { Name = "quest", Clip = "ambience_crisis", Category = AudioCategory.Ambience, Loop = true });
        mixer.Define(new AudioItemDef { Name = "coin", Clip = "coin", Category = AudioCategory.Effects, Volume = 0.5f });
        return (host, mixer, backend);
    }

    [Fact]
    public void A_voice_plays_at_its_volume_times_its_category_and_named_sounds_follow_the_global_volume()
    {
        var (host, mixer, backend) = Start();
        using var _ = host;
        var obj = new SceneObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Volume = 0.8f;
        source.Clip = mixer.Clip("tap");
        source.Play();
        var coin = mixer.Play("coin")!;

        // The volumes change after both sounds have started, so the step has to carry them to
        // voices that are already playing.
        mixer.SetVolume(AudioCategory.Effects, 0.5f);
        mixer.GlobalVolume = 0;
        host.Step();

        // The source's voice gets 0.8 * 0.5 = 0.4 and ignores the global volume of 0, which
        // silences only the coin, played by name.
        Assert.Equal(0.4f, backend.VolumeOf(backend.Plays[0].Voice), 4);
        Assert.Equal(0f, backend.VolumeOf(coin.Handle));
        mixer.SetOn(AudioCategory.Effects, false);
        host.Step();
        Assert.Equal(0f, backend.VolumeOf(backend.Plays[0].Voice));
    }

    /// <summary>
    /// The level is 20 * log10(linear): 0.001 gives -60 and 0.5 gives about -6.0206. The test
    /// converts both ways.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.001f, -60f)]
    [InlineData(0.5f, -6.0206f)]
    public void The_effects_volume_reads_and_writes_as_a_level_in_decibels(float linear, float db)
    {
        var (host, mixer, _) = Start();
        using var _ = host;

        mixer.SetVolume(AudioCategory.Effects, linear);
        Assert.Equal(db, mixer.EffectsVolumeDb, 3);
        mixer.EffectsVolumeDb = db;
        Assert.Equal(linear, mixer.GetVolume(AudioCategory.Effects), 4);
    }

    [Fact]
    public void The_ambience_pauses_with_a_fade_out_and_resumes_with_a_fade_in()
    {
        var (host, mixer, backend) = Start();
        using var _ = host;
        mixer.PlayAmbience("intro");
        host.Step();
        var voice = backend.Plays.Single().Voice;

        // One second into the two second fade the volume is about half, and the ambience doesn't
        // count as paused until the fade is over.
        mixer.PauseAmbience(2f);
        host.Run(1f);
        Assert.InRange(backend.VolumeOf(voice), 0.4f, 0.6f);
        Assert.False(mixer.IsAmbiencePaused);
        host.Run(1.1f);
        Assert.True(mixer.IsAmbiencePaused);
        Assert.True(backend.IsPaused(voice));

        mixer.ResumeAmbience(1f);
        // The same voice continues instead of a new one being started, and one step into the fade
        // it is still close to silent.
        host.Step();
        Assert.False(backend.IsPaused(voice));
        Assert.InRange(backend.VolumeOf(voice), 0f, 0.1f);
        host.Run(1.1f);
        Assert.Equal(1f, backend.VolumeOf(voice));
        Assert.Equal("intro", mixer.CurrentAmbience);
    }

    [Fact]
    public void A_new_ambience_replaces_the_old_one_and_a_one_shot_ends_with_its_clip()
    {
        var (host, mixer, backend) = Start();
        using var _ = host;
        mixer.PlayAmbience("intro");
        mixer.Play("coin");
        host.Step();
        mixer.PlayAmbience("quest", fadeIn: 0.5f);
        // 1.2 s is longer than both the one second coin and the half second fade, so just the new
        // ambience may remain.
        host.Run(1.2f);

        Assert.Equal("quest", mixer.CurrentAmbience);
        Assert.Single(mixer.Voices);
        Assert.EndsWith("ambience_crisis.wav", mixer.Voices[0].Clip.Path);
        // The first recorded play is the old "intro" loop, which would never end by itself.
        Assert.False(backend.IsPlaying(backend.Plays[0].Voice));
    }

    [Fact]
    public void A_source_stops_when_disabled_and_pauses_and_resumes_its_clip()
    {
        var (host, mixer, backend) = Start();
        using var _ = host;
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = mixer.Clip("music");
        source.Loop = true;
        source.Category = AudioCategory.Music;
        source.Play();
        // The one-shot is a second voice of the same source, so disabling the source has to end
        // both.
        source.PlayOneShot(mixer.Clip("tap"), 0.5f);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        Assert.True(source.IsPlaying);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Empty(mixer.Voices);
        Assert.All(backend.Plays, p => Assert.False(backend.IsPlaying(p.Voice)));
    }

    /// <summary>
    /// Two plays must log the missing device once between them, and neither may leave a voice
    /// behind in the mixer.
    /// </summary>
    [Fact]
    public void A_machine_without_sound_plays_silently_and_says_so_once()
    {
        using var host = EngineHost.Create();
        using var log = Log.Capture();
        var mixer = AudioMixer.Current;
        mixer.Backend = new RecordingAudioBackend { IsAvailable = false };
        mixer.Define(new AudioItemDef { Name = "coin", Clip = "coin" });

        mixer.Play("coin");
        mixer.Play("coin");
        host.Step();

        Assert.Single(log.Entries, e => e.Message.Contains("No sound device"));
        Assert.Empty(mixer.Voices);
    }
}
