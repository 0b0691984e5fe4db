/*
 * Fixes the number behind each haptic preset and checks which play requests get through. Play
 * answers whether the preset was played, and the recorder lists the played ones in order, so the
 * tests need no device.
 */
namespace Engine.Tests.Haptics;

using Engine.Haptics;
using Engine.Hosting;

public class HapticsTests
{
    /// <summary>
    /// Reordering the enum or inserting a preset in the middle would shift these numbers, and this
    /// test would fail.
    /// </summary>
    [Theory]
    [InlineData(HapticPreset.Selection, 0)]
    [InlineData(HapticPreset.Success, 1)]
    [InlineData(HapticPreset.Warning, 2)]
    [InlineData(HapticPreset.Failure, 3)]
    [InlineData(HapticPreset.LightImpact, 4)]
    [InlineData(HapticPreset.MediumImpact, 5)]
    [InlineData(HapticPreset.HeavyImpact, 6)]
    [InlineData(HapticPreset.RigidImpact, 7)]
    [InlineData(HapticPreset.SoftImpact, 8)]
    [InlineData(HapticPreset.None, -1)]
    public void Presets_have_their_content_numbers(HapticPreset preset, int number) => Assert.Equal(number, (int)preset);

    [Fact]
    public void The_recorder_keeps_what_played_and_the_switch_and_none_play_nothing()
    {
        using var host = EngineHost.Create();

        Assert.True(Engine.Haptics.Haptics.Play(HapticPreset.MediumImpact));
        Assert.False(Engine.Haptics.Haptics.Play(HapticPreset.None));
        Engine.Haptics.Haptics.Enabled = false;
        Assert.False(Engine.Haptics.Haptics.Play(HapticPreset.Success));
        // A preset refused while the switch is off is dropped, not kept for later: Success is
        // missing from the record below even though the switch is on again.
        Engine.Haptics.Haptics.Enabled = true;
        Engine.Haptics.Haptics.Play(HapticPreset.Failure);

        Assert.Equal([HapticPreset.MediumImpact, HapticPreset.Failure], Engine.Haptics.Haptics.Recorder.Played);
    }
}
