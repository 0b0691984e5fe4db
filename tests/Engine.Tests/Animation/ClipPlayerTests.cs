/*
 * Checks the clip-playing component by running a fixture scene and reading back the arm's
 * position. The clips used here move the arm from 0 to a given X over their length, so the arm's X
 * shows which clip posed it and how far that clip has run. One test lets activation start the
 * default clip, the other starts, switches and samples clips by hand.
 */
namespace Engine.Tests.Animation;

using Engine.Animation;
using Engine.Time;

public class ClipPlayerTests
{
    [Fact]
    public void Default_clip_plays_on_activation_and_stops_at_its_end_holding_the_last_pose()
    {
        using var f = new AnimationFixture();
        // The root is inactive while the component is set up, so DefaultClip is already assigned
        // when activation starts playback.
        f.Root.SetActive(false);
        var player = f.Root.AddComponent<Engine.Animation.Animation>();
        player.DefaultClip = AnimationFixture.Clip("open", length: 0.5f, loop: false, x: 2f);
        f.Root.SetActive(true);

        Assert.True(player.IsPlaying);
        f.Run(0.25f);
        Assert.InRange(player["open"]!.NormalizedTime, 0.45f, 0.55f);
        Assert.InRange(f.ArmPosition.X, 0.9f, 1.1f);
        f.Run(0.5f);
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, f.ArmPosition.X, 3);
    }

    [Fact]
    public void Play_switches_clips_and_stop_rewind_and_sample_act_on_their_state()
    {
        using var f = new AnimationFixture();
        var player = f.Root.AddComponent<Engine.Animation.Animation>();
        player.PlayAutomatically = false;
        player.Clips.Add(AnimationFixture.Clip("a", x: 1f));
        player.Clips.Add(AnimationFixture.Clip("b", x: -1f));

        Assert.True(player.Play("a"));
        f.Run(0.5f);
        Assert.True(player.Play("b"));
        Assert.False(player.IsPlayingClip("a"));
        Assert.Equal(0f, player["a"]!.Time);
        f.Run(0.25f);
        // A quarter second of "b" toward -1 gives about -0.25, with nothing left of the 0.5 that
        // "a" had reached.
        Assert.InRange(f.ArmPosition.X, -0.3f, -0.2f);

        player.Rewind("b");
        player.Sample();
        Assert.Equal(0f, f.ArmPosition.X, 4);

        player["b"]!.NormalizedTime = 0.5f;
        player.Sample();
        Assert.Equal(-0.5f, f.ArmPosition.X, 3);

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.False(player.Play("missing"));
    }
}
