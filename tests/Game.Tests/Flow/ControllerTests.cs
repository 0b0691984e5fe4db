/*
 * Covers the global controller and the parts it hands out: audio, haptics, settings and the back
 * key. Each test opens a headless host, creates the controller from its template where it needs
 * one, and then reads what reached the recording audio backend and haptic recorder. The controller
 * registers itself statically, so the tests also check what happens before it exists, when a
 * second one appears and when it is destroyed.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class ControllerTests
{
    /// <summary>
    /// The audio and haptic accessors are null until a controller has registered, so they are read
    /// only after the template call.
    /// </summary>
    private static (Controller Controller, ControllerAudio Audio, ControllerHaptic Haptic) CreateController()
    {
        var controller = Controller.CreateFromTemplate();
        return (controller, Controller.Audio!, Controller.Haptic!);
    }

    /// <summary>The clips that reached the sound device, with their volumes.</summary>
    private static List<(string Clip, float Volume)> Played()
    {
        // Folder and extension are stripped, so tests can compare plain names such as "tap". The
        // cast needs a running headless host, whose mixer has the recording backend.
        var plays = new List<(string, float)>();
        foreach (var p in ((RecordingAudioBackend)AudioMixer.Current.Backend).Plays)
            plays.Add((Path.GetFileNameWithoutExtension(p.ClipPath), p.Volume));
        return plays;
    }

    [Fact]
    public void The_accessors_are_empty_before_a_controller_registers()
    {
        using var host = new FlowHost();

        Assert.Null(Controller.Instance);
        Assert.Null(Controller.DialogView);
        Assert.Null(Controller.Audio);
        Assert.Null(Controller.Haptic);
    }

    [Fact]
    public void The_controller_keeps_its_parts_across_scenes_and_a_second_one_changes_nothing()
    {
        using var host = new FlowHost();
        var first = Controller.CreateFromTemplate();
        var audio = Controller.Audio;

        var second = Controller.CreateFromTemplate();
        // Destroying the surplus controller must not clear the registration, which belongs to the
        // first.
        SceneObject.Destroy(second.SceneObject);
        host.Step();

        Assert.Same(first, Controller.Instance);
        Assert.Same(audio, Controller.Audio);
        Assert.NotNull(Controller.Haptic);
        Assert.NotNull(Controller.Analytics);
        Assert.Equal(0.4f, Controller.Settings.TransferCashTime);
        // Objects in the persistent scene outlive scene changes, which is how the controller keeps
        // its parts.
        Assert.Same(Scenes.Persistent, first.SceneObject.Scene);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void Destroying_the_controller_releases_the_world_controller_and_its_registration()
    {
        using var host = new FlowHost();
        var controller = Controller.CreateFromTemplate();
        var world = new SceneObject("World").AddComponent<ReleaseProbe>();

        SceneObject.Destroy(controller.SceneObject);
        // Gives the engine a frame to finish the destruction before the results are read.
        host.Step();

        Assert.Null(Controller.Instance);
        Assert.Equal(1, world.Released);
    }

    /// <summary>
    /// Counts the calls of Destroy, so that a double release would show as well as a missing one.
    /// Init is empty because no saved data is needed.
    /// </summary>
    private sealed class ReleaseProbe : ControllerLocal
    {
        public int Released;

        public override void Init(SaveData savedData)
        {
        }

        public override void Destroy() => Released++;
    }

    [Fact]
    public void Sound_switches_the_effects_and_music_switches_everything_played_by_name()
    {
        using var host = new FlowHost();
        var (_, audio, _) = CreateController();
        var reported = new List<bool>();
        audio.OnHasSoundChanged.AddListener(reported.Add);

        var mixer = AudioMixer.Current;

        audio.HasSound = false;
        audio.PlayOneShot(ControllerAudio.Clip("tap"), 1f);
        // Read now because switching the sound back on below changes all three. The gain of 0.001
        // corresponds to 20 * log10(0.001) = -60 dB.
        var off = (audio.source!.Volume, mixer.GetVolume(AudioCategory.Effects), mixer.EffectsVolumeDb);
        audio.HasSound = true;
        audio.HasMusic = false;
        // Still reaches the device at its own volume of 0.5 while music is off: that switch sets
        // the mixer's global volume to 0 and does not suppress the call.
        audio.PlayOneShot(ControllerAudio.Clip("tap"), 0.5f);
        audio.PlayOneShot(null, 1f);

        Assert.Equal(0f, off.Item1);
        Assert.Equal(0.001f, off.Item2);
        Assert.Equal(-60f, off.Item3, 3);
        Assert.Equal((1f, 1f, 0f), (audio.source.Volume, mixer.GetVolume(AudioCategory.Effects), mixer.GlobalVolume));
        Assert.Equal(0f, mixer.EffectsVolumeDb, 3);
        Assert.Equal(new[] { ("tap", 0.5f) }, Played());
        // Two changes of sound give two reports; switching the music adds none.
        Assert.Equal(new[] { false, true }, reported);
    }

    /// <summary>
    /// The rows cover a clip without a preset, a preset without a clip, and a preset held back
    /// because haptics are off while its clip still plays.
    /// </summary>
    [Theory]
    [InlineData(true, "tap", 1f, HapticPreset.None, new[] { "tap" }, new HapticPreset[0])]
    [InlineData(true, null, 1f, HapticPreset.Success, new string[0], new[] { HapticPreset.Success })]
    [InlineData(false, "coin", 0.3f, HapticPreset.LightImpact, new[] { "coin" }, new HapticPreset[0])]
    public void A_sound_item_plays_its_clip_then_its_preset_while_haptics_allow(
        bool haptics, string? clip, float volume, HapticPreset preset, string[] clips, HapticPreset[] presets)
    {
        using var host = new FlowHost();
        var (_, audio, haptic) = CreateController();
        haptic.HasHaptic = haptics;

        new AudioCollection.AudioItem { Clip = clip, Volume = volume, Haptic = preset }.Play();

        Assert.Equal(clips, Played().Select(p => p.Clip));
        Assert.All(Played(), p => Assert.Equal(volume, p.Volume));
        Assert.Equal(presets, Haptics.Recorder.Played);
    }

    [Fact]
    public void Sound_items_and_triggers_do_nothing_without_a_global_controller()
    {
        using var host = new FlowHost();
        var trigger = new SceneObject("Speaker").AddComponent<TriggerAudioClip>();
        trigger.clip = "door";

        // Calls made without a controller are dropped and not queued: after one is created, only
        // the later call is heard.
        trigger.PlayClip();
        new AudioCollection.AudioItem { Clip = "coin", Haptic = HapticPreset.Success }.Play();

        CreateController();
        trigger.PlayClip();
        Assert.Equal(new[] { ("door", 1f) }, Played());
        Assert.Empty(Haptics.Recorder.Played);
    }

    [Fact]
    public void The_back_key_fires_once_per_press()
    {
        using var host = new FlowHost();
        var (controller, _, _) = CreateController();
        var presses = 0;
        controller.OnBackPress += () => presses++;

        host.Host.Input.KeysHeld.Add(Key.Escape);
        // Half a second covers many frames with the key held, yet counts as one press.
        host.Run(0.5f);
        host.Host.Input.KeysHeld.Clear();
        // The released key must be seen in at least one frame, or the next hold would continue the
        // first.
        host.Run(0.1f);
        host.Host.Input.KeysHeld.Add(Key.Escape);
        host.Run(0.1f);

        Assert.Equal(2, presses);
    }
}
