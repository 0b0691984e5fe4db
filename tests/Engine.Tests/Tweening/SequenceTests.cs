/*
 * Tests sequences, which place tweens, callbacks and pauses on one timeline. Append puts a step at
 * the end, Join starts one together with the step before it, and Insert puts one at a given time.
 * Tests build the whole sequence first and then step frames of 0.05 s, checking positions,
 * callback frames or whether tweens are still active. A placed tween belongs to its sequence, so
 * killing or destroying reaches across both. Refused calls log a warning and change nothing, which
 * the last tests check by counting captured entries.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

using Engine.Diagnostics;
using Engine.Scene;
using Engine.Time;
using Engine.Tweening;

public class SequenceTests : TweenTestBase
{
    [Fact]
    public void Inserts_appends_and_callbacks_fire_on_the_frames_their_times_fall_on()
    {
        var t = MakeObject().Transform;
        var log = new List<string>();
        // Storing the frame with the name lets one list comparison check both order and timing.
        void Note(string what) => log.Add($"{what}@{Time.Frame}");

        // The move fills 0 to 0.3 s and the callbacks inside it add no length, so the appended
        // scale runs from 0.3 to 0.5 s. The closing interval holds back only the completion, to
        // 0.7 s.
        Tweens.Sequence()
            .Insert(0f, Tweens.LocalMove(t, new Vector3(3f, 0f, 0f), 0.3f).OnStart(() => Note("move")).OnComplete(() => Note("moved")))
            .InsertCallback(0f, () => Note("zero"))
            .InsertCallback(0.1f, () => Note("tenth"))
            .Append(Tweens.Scale(t, 2f, 0.2f).OnStart(() => Note("scale")).OnComplete(() => Note("scaled")))
            .AppendCallback(() => Note("after"))
            .AppendInterval(0.2f)
            .OnStart(() => Note("start"))
            .OnComplete(() => Note("done"));

        // Runs six frames past the end, so a callback that fired again would show up in the log.
        Step(20);
        // 0.05 s frames: time 0.1 at frame 2, 0.3 at frame 6, 0.5 at frame 10, 0.7 at frame 14.
        Assert.Equal(["start@1", "move@1", "zero@1", "tenth@2", "moved@6", "scale@6", "scaled@10", "after@10", "done@14"], log);
        Assert.Equal(new Vector3(3f, 0f, 0f), t.LocalPosition);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void An_appended_step_starts_from_where_the_step_before_left_things()
    {
        var t = MakeObject().Transform;
        var seq = Tweens.Sequence()
            .Append(Tweens.LocalMove(t, new Vector3(0f, 0f, 4f), 0.2f).SetEase(Ease.Linear))
            .Append(Tweens.LocalMoveX(t, 2f, 0.2f).SetEase(Ease.Linear))
            .Join(Tweens.LocalMoveY(t, 1f, 0.2f).SetEase(Ease.Linear));
        // The joined step shares its time with the one before, so the length is 0.2 + 0.2 and not
        // 0.6.
        Assert.Equal(0.4f, seq.Duration, 5);
        Step(6);
        // At 0.3 s the second pair is half done: X is 1 of 2 and Y 0.5 of 1. Z stays at the 4 the
        // first step reached, since the single-axis moves must leave the other axes alone.
        Assert.True(Vector3.Distance(new Vector3(1f, 0.5f, 4f), t.LocalPosition) < 1e-4f, $"at {t.LocalPosition}");
        Step(2);
        Assert.Equal(new Vector3(2f, 1f, 4f), t.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_product_style_hop_leaves_after_its_delay_lands_then_punches_and_reports_the_end()
    {
        // The placement jump: move with a hop, scale and turn at once, settle the scale half way, then a punch.
        var product = MakeObject("Product").Transform;
        product.LocalScale = new Vector3(0.5f);
        var destination = new Vector3(2f, 1f, 0f);
        float delay = 0.5f, time = 0.3f;
        int landedFrame = -1, endFrame = -1;
        float highest = float.MinValue;

        // Two scale steps overlap from 0.15 s on. The later one, to 0.8, has to win over the one
        // still heading for 1, as the landing check expects 0.8.
        Tweens.Sequence()
            .Append(Tweens.Jump(product, destination, 2f, 1, time).OnUpdate(() => highest = MathF.Max(highest, product.LocalPosition.Y))
                .OnComplete(() => landedFrame = Time.Frame))
            .Insert(0f, Tweens.Scale(product, Vector3.One, time))
            .Insert(0f, Tweens.LocalRotate(product, new Vector3(0f, 90f, 0f), time))
            .Insert(time / 2f, Tweens.Scale(product, new Vector3(0.8f), time / 2f))
            .Append(Tweens.PunchScale(product, new Vector3(0f, 0.5f, 0f), time * 1.5f, 10, 1f))
            .AppendCallback(() => endFrame = Time.Frame)
            .SetDelay(delay);

        Step(10);
        Assert.True(product.LocalPosition.Length() < 1e-5f); // still at its start at 0.5 s
        Step(6);
        Assert.Equal(16, landedFrame);                       // 0.8 s
        Assert.Equal(destination, product.LocalPosition);
        Assert.InRange(highest, 2.5f, 3.01f);                // about 2 above the straight path at mid-flight
        Assert.Equal(new Vector3(0.8f), product.LocalScale);
        // Frame 31 lies well past the end, so the scale below is the settled one.
        Step(15);
        Assert.Equal(25, endFrame);                          // 1.25 s = delay + 2.5 × time
        Assert.Equal(new Vector3(0.8f), product.LocalScale);  // the punch swings back to where it began
        Assert.Equal(90f, product.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Killing_a_sequence_stops_everything_in_it_and_skips_its_remaining_callbacks()
    {
        var t = MakeObject().Transform;
        int calls = 0;
        var inner = Tweens.LocalMoveX(t, 10f, 1f).SetEase(Ease.Linear);
        // Both callbacks raise the same counter, so a zero at the end shows that neither the step
        // nor the completion ran.
        var seq = Tweens.Sequence().Append(inner).AppendCallback(() => calls++).OnComplete(() => calls++);
        Step(10);
        seq.Kill();
        float x = t.LocalPosition.X;
        // The 40 frames cover 2 s, more than the rest of the 1 s move, so a tween that had
        // survived would have moved X.
        Step(40);
        Assert.Equal(x, t.LocalPosition.X);
        Assert.Equal(0, calls);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Killing_by_target_also_stops_a_sequence_that_animates_the_target()
    {
        var t = MakeObject().Transform;
        var other = MakeObject("Other").Transform;
        var seq = Tweens.Sequence().Append(Tweens.Scale(t, 3f, 1f)).Join(Tweens.Scale(other, 3f, 1f));
        // Shares a target with the sequence but stands outside it, to show that the kill by t does
        // not spread to other tweens on that object.
        var alone = Tweens.Scale(other, 5f, 1f);
        Step(2);
        Assert.True(Tweens.IsTweening(t));
        // The count is 1 because the sequence goes as a whole; its two steps are not counted one
        // by one.
        Assert.Equal(1, Tweens.Kill(t));
        Assert.False(seq.IsActive);
        Assert.True(alone.IsActive);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Destroying_a_target_inside_a_sequence_ends_the_sequence_without_completion()
    {
        var obj = MakeObject();
        bool completed = false;
        var seq = Tweens.Sequence().Append(Tweens.Scale(obj.Transform, 2f, 0.5f)).OnComplete(() => completed = true);
        Step(2);
        // Destroyed at 0.1 s, while its step is still playing. The sequence must end then, and
        // since it did not reach its end, OnComplete must stay silent.
        SceneObject.Destroy(obj);
        Step(20);
        Assert.False(seq.IsActive);
        Assert.False(completed);
    }

    /// <summary>
    /// A round lasts 0.2 s, or two samples, and the callback at 0.05 s falls before the first of
    /// them. Restart therefore adds one call per round. Yoyo passes that time backwards in round
    /// two without calling, and calls again in round three.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 1, 1, 2, 2, 3, 3 })]
    [InlineData(LoopType.Yoyo, new[] { 1, 1, 1, 1, 2, 2 })] // the middle round plays backwards
    public void Looping_sequences_replay_their_callbacks_each_forward_round(LoopType type, int[] callsAfterEachTenth)
    {
        var t = MakeObject().Transform;
        int calls = 0;
        Tweens.Sequence()
            .Append(Tweens.LocalMoveX(t, 1f, 0.2f).SetEase(Ease.Linear))
            .InsertCallback(0.05f, () => calls++)
            .SetLoops(3, type);
        var seen = new List<int>();
        for (int i = 0; i < callsAfterEachTenth.Length; i++)
        {
            Step(2);
            seen.Add(calls);
        }
        Assert.Equal(callsAfterEachTenth, seen);
        Assert.Equal(1f, t.LocalPosition.X, 4); // three rounds end on a forward one either way
    }

    [Fact]
    public void A_started_or_adopted_tween_cannot_join_another_sequence()
    {
        var t = MakeObject().Transform;
        var running = Tweens.Scale(t, 2f, 1f);
        // One frame is enough to start the tween, and a started tween can no longer be placed.
        Step();
        var taken = Tweens.Scale(t, 3f, 1f);
        var first = Tweens.Sequence().Append(taken);
        // Capturing begins after the valid calls above, so the counts below cover only what
        // follows.
        using var capture = Log.Capture();
        var second = Tweens.Sequence().Append(running).Append(taken);
        // Both steps were refused, one as already running and one as owned by the first sequence,
        // so nothing was added.
        Assert.Equal(0f, second.Duration);
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning));
        // A sequence is a tween too and nests in another one, but never inside itself.
        var outer = Tweens.Sequence().AppendInterval(0.1f).Append(first);
        Assert.Equal(1.1f, outer.Duration, 4);
        // The outer sequence already holds this one, so accepting it would make a loop of
        // sequences containing each other. It is refused with the third warning, and the length
        // stays 1.
        first.Append(outer);
        Assert.Equal(1f, first.Duration, 4);
        Assert.Equal(3, capture.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_sequence_killed_while_being_built_gives_each_body_back_once()
    {
        var t = MakeObject().Transform;
        var seq = Tweens.Sequence().Append(Tweens.LocalMoveX(t, 5f, 1f)).Append(Tweens.LocalMoveY(t, 5f, 1f));
        // Killed before any frame has run, so none of its steps has started.
        seq.Kill();
        Step();
        // If the kill handed back a body twice, two of these new tweens would get the same Core
        // and the distinct count would drop below 6. They are kept in a list so that each is made
        // just once.
        var made = Enumerable.Range(0, 6).Select(_ => Tweens.LocalMoveZ(t, 1f, 1f)).ToList();
        Assert.Equal(6, made.Select(m => m.Core).Distinct().Count());
        Assert.All(made, m => Assert.True(m.IsActive));
    }

    [Fact]
    public void A_step_whose_target_goes_after_it_has_played_leaves_the_rest_running()
    {
        var spark = MakeObject("Spark");
        var box = MakeObject("Box").Transform;
        bool completed = false;
        Tweens.Sequence()
            .Append(Tweens.Scale(spark.Transform, 0f, 0.1f).OnComplete(() => SceneObject.Destroy(spark)))
            .Append(Tweens.LocalMoveX(box, 2f, 0.2f))
            .OnComplete(() => completed = true);
        // The steps take 0.3 s together, and these frames cover 0.4 s.
        Step(8);
        Assert.True(spark.IsDestroyed);
        Assert.True(completed);
        Assert.Equal(2f, box.LocalPosition.X);
    }

    [Fact]
    public void Timing_of_a_placed_step_is_fixed()
    {
        var t = MakeObject().Transform;
        var step = Tweens.LocalMoveX(t, 1f, 0.2f);
        var seq = Tweens.Sequence().Append(step);
        using var capture = Log.Capture();
        // Both calls are refused with a warning each. If they took effect, the step would need 1 +
        // 3 × 0.2 = 1.6 s and no longer fit the time the sequence has set aside for it.
        step.SetDelay(1f).SetLoops(3);
        Assert.Equal(0.2f, seq.Duration, 5);
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
