/*
 * Taps once through a controller built from its template, then reads the recording audio and
 * haptic back ends to see what the tap produced. The sound is expected in all four cases; only the
 * vibration depends on the haptics switch.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

/// <summary>A button tap through the authored global controller: its sound, and its vibration or vibration pattern.</summary>
public class TapFeedbackTests
{
    [Theory]
    [InlineData(true, null, new[] { HapticPreset.Selection }, new string[0])]
    [InlineData(true, "tap_pattern", new HapticPreset[0], new[] { "tap_pattern" })]
    [InlineData(false, "tap_pattern", new HapticPreset[0], new string[0])]
    [InlineData(false, null, new HapticPreset[0], new string[0])]
    public void A_tap_plays_the_tap_clip_and_its_vibration_while_haptics_are_on(bool haptics, string? pattern, HapticPreset[] presets, string[] patterns)
    {
        using var host = new FlowHost(content: true);
        var controller = Controller.CreateFromTemplate();
        // A null pattern falls back to the Selection preset; a named one plays instead of the
        // preset, not with it.
        controller.clipTapHaptic = pattern;
        Controller.Haptic!.HasHaptic = haptics;

        Controller.ButtonTap();

        var play = Assert.Single(((RecordingAudioBackend)AudioMixer.Current.Backend).Plays);
        Assert.Equal(("ui_tap", 1f), (Path.GetFileNameWithoutExtension(play.ClipPath), play.Volume));
        // The clip path must lead to a real file on disk.
        Assert.True(File.Exists(play.ClipPath), play.ClipPath);
        Assert.Equal(presets, Haptics.Recorder.Played);
        Assert.Equal(patterns, Haptics.Recorder.PlayedClips);
    }
}
