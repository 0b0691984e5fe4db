/*
 * Checks how animation events reach components: once per pass of a looping clip, once in a clip
 * that ends, and by method name with a typed argument. Each test builds an AnimationFixture, puts
 * an Animator or an Animation player on its root, steps the host and then reads what the root's
 * EventRecorder collected.
 */
namespace Engine.Tests.Animation;

using Engine.Animation;
using Engine.Diagnostics;
using Engine.Time;

public class AnimationEventTests
{
    /// <summary>
    /// The clip is 1 s long, so event times in seconds can be compared directly with the recorder's
    /// normalised times.
    /// </summary>
    private static Animator Looping(AnimationFixture f, float speed, params AnimationEvent[] events)
    {
        var c = new AnimatorController { Name = "Events" };
        var state = AnimationFixture.State("Loop", AnimationFixture.Clip("loop", length: 1f, loop: true, events: events));
        state.Speed = speed;
        c.States.Add(state);
        return f.AddAnimator(c);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.07f, 3f)]
    [InlineData(0.1f, 7f)]
    public void Events_fire_once_per_loop_also_when_a_frame_skips_over_them(float frame, float speed)
    {
        using var f = new AnimationFixture();
        Looping(f, speed, AnimationFixture.Event(0f, "start"), AnimationFixture.Event(0.5f, "middle"));
        var seconds = 2.9f / speed;
        var frames = (int)MathF.Ceiling(seconds / frame);
        for (var i = 0; i < frames; i++) f.Host.Step(frame);
        // Counts from the whole frames stepped, not the 2.9 s aimed at. Frames of 0.07 s at speed
        // 3 give 14 frames and 2.94 s: floor(3.44) = 3 middles, and floor(2.94) + 1 = 3 starts,
        // the extra one being the event at time 0.
        var played = frames * frame * speed;

        Assert.Equal((int)MathF.Floor(played + 0.5f), f.Receiver.Count("middle"));
        Assert.Equal((int)MathF.Floor(played) + 1, f.Receiver.Count("start"));
        // Each arrives in the frame that passes its time: at most one frame's advance late.
        for (var i = 0; i < f.Receiver.Events.Count; i++)
        {
            var at = f.Receiver.Events[i] == "middle" ? 0.5f : 0f;
            // Takes off the whole loops since the event's time: an arrival at 1.55 for an event at
            // 0.5 is 1.55 - 1 - 0.5 = 0.05 late.
            var late = f.Receiver.Times[i] - MathF.Floor(f.Receiver.Times[i] - at) - at;
            Assert.InRange(late, 0f, frame * speed + 1e-4f);
        }
    }

    [Fact]
    public void Events_of_a_clip_that_does_not_loop_fire_once_including_one_at_its_end()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController { Name = "Once" };
        c.States.Add(AnimationFixture.State("Swing", AnimationFixture.Clip("swing", length: 2.4f, loop: false,
            events: new[] { AnimationFixture.Event(1.3f, "golf_hit"), AnimationFixture.Event(2.4f, "golf_end") })));
        f.AddAnimator(c);

        f.Run(1.2f);
        Assert.Empty(f.Receiver.Events);
        // Reaches 4.2 s in total, past the 2.4 s end, so a repeat after the clip has finished
        // would show.
        f.Run(3f);
        Assert.Equal(new[] { "golf_hit", "golf_end" }, f.Receiver.Events);
    }

    [Fact]
    public void An_event_calls_the_method_on_every_component_with_it_and_passes_its_argument_by_type()
    {
        using var f = new AnimationFixture();
        // The fixture's root already has one recorder; this second one proves that the call does
        // not stop at the first match.
        var second = f.Root.AddComponent<EventRecorder>();
        var clip = AnimationFixture.Clip("count", loop: false);
        clip.Events.Add(new AnimationEvent { Time = 0.2f, Function = nameof(EventRecorder.OnCount), Int = 7 });
        clip.Events.Add(new AnimationEvent { Time = 0.3f, Function = "NobodyHasThis" });
        var player = f.Root.AddComponent<Engine.Animation.Animation>();
        using var log = Log.Capture();
        player.AddClip(clip);
        player.Play("count");
        f.Run(0.5f);

        Assert.Equal(new[] { 7 }, f.Receiver.Ints);
        Assert.Equal(new[] { 7 }, second.Ints);
        Assert.Single(log.Entries, e => e.Message.Contains("NobodyHasThis"));
    }
}
