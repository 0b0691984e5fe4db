/*
 * Checks tweens by their effect on plain variables and transforms after a counted number of engine
 * frames. A typical test builds a tween through the fluent calls, advances the headless host with
 * Step, then compares the value, the handle's state and the callbacks that ran. A frame is 0.05 s,
 * so 20 frames make one second, and the expected numbers come from that ratio. Tests that read a
 * value part-way set a linear ease or an authored curve where the exact number matters. Log output
 * is captured where a warning, an error or silence is part of the result.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

using Engine.Core;
using Engine.Curves;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Scene;
using Engine.Time;
using Engine.Tweening;

public class TweenTests : TweenTestBase
{
    [Fact]
    public void A_tween_killed_half_way_stays_put_runs_no_completion_and_a_new_one_continues_from_there()
    {
        // The tween reads and writes this captured local through its getter and setter, so the
        // local holds the state that outlives a killed tween.
        float shown = 0f;
        bool completed = false;
        var counter = MakeObject("Counter").Transform;
        var first = Tweens.To(() => shown, v => shown = v, 10f, 1f).SetEase(Ease.Linear).SetId(counter).OnComplete(() => completed = true);
        // 10 frames are 0.5 s of a 1 s linear tween from 0 to 10, hence 5.
        Step(10);
        Assert.Equal(5f, shown, 3);

        // Kill by id returns how many tweens it ended. The 30 frames that follow would be enough
        // to finish the tween if it were still running.
        Assert.Equal(1, Tweens.Kill(counter));
        Assert.False(first.IsActive);
        Step(30);
        Assert.Equal(5f, shown, 3);
        Assert.False(completed);

        // Restarted from the shown value: the first step moves on from 5, it does not jump back to 0.
        var second = Tweens.To(() => shown, v => shown = v, 20f, 1f).SetEase(Ease.Linear).SetId(counter);
        Step();
        // The second tween covers 15 units, from 5 to 20, so one frame adds 15 * 0.05 = 0.75.
        // Nineteen more frames make up the full second.
        Assert.Equal(5.75f, shown, 3);
        Step(19);
        Assert.Equal(20f, shown, 3);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_the_completion()
    {
        var t = MakeObject().Transform;
        int completions = 0;
        var tween = Tweens.LocalMove(t, new Vector3(4f, 0f, 0f), 1f).OnComplete(() => completions++);
        // Only 0.15 s of the 1 s has passed, so the end position can come only from the completing
        // kill. The later 30 frames show that the completion does not run a second time.
        Step(3);
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.LocalPosition);
        Assert.Equal(1, completions);
        Step(30);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Finished tweens hand their body on to later ones, so a handle has to tell its own tween from
    /// the body's next user.
    /// </summary>
    [Fact]
    public void A_handle_to_a_finished_tween_does_not_control_the_tween_that_reuses_its_body()
    {
        float a = 0f, b = 0f;
        var old = Tweens.To(() => a, v => a = v, 1f, 1f);
        old.Kill();
        Step();
        var fresh = Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        // Proves the body really was reused. Without this the checks below would pass even if
        // stale handles were honoured.
        Assert.Same(old.Core, fresh.Core);

        old.Kill();
        // If these calls reached the new tween, the 5 s delay would hold b at 0 for 100 frames,
        // and the callback would throw at completion. The value 1 after 20 frames rules out both.
        old.SetDelay(5f).SetLoops(3).OnComplete(() => throw new InvalidOperationException("stale handle"));
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Step(20);
        Assert.Equal(1f, b, 4);
        Assert.False(fresh.IsActive);
    }

    /// <summary>
    /// An event falls on the first frame whose elapsed time reaches it. A delay of 0.5 s plus 0.3 s
    /// gives frames 10 and 16, and 0.12 s lies between frames 2 and 3, so it gives 3. With zero
    /// duration, start and completion share one frame.
    /// </summary>
    [Theory]
    // delay, duration: the frame (0.05 s each) the tween starts in and the frame it completes in
    [InlineData(0f, 0.3f, 1, 6)]
    [InlineData(0.5f, 0.3f, 10, 16)]
    [InlineData(0f, 0f, 1, 1)]
    [InlineData(0.12f, 0f, 3, 3)]
    public void Start_and_completion_fall_on_the_frames_the_manual_clock_reaches_them(float delay, float duration, int startFrame, int completeFrame)
    {
        int started = -1, completed = -1;
        float x = 0f;
        Tweens.To(() => x, v => x = v, 1f, duration).SetDelay(delay)
            .OnStart(() => started = Time.Frame).OnComplete(() => completed = Time.Frame);
        // 40 frames are 2 s, longer than the longest delay plus duration in the cases, 0.8 s.
        Step(40);
        Assert.Equal(startFrame, started);
        Assert.Equal(completeFrame, completed);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_from_that_frame()
    {
        var probe = MakeObject().AddComponent<StartsTweenInUpdate>();
        Step();
        // Made in Update of frame 1 and stepped the same frame: at its start value.
        Assert.Equal(0f, probe.Value);
        // Two more frames are 0.1 s of the 0.2 s duration, so the value is half way.
        Step(2);
        Assert.Equal(0.5f, probe.Value, 4);
    }

    /// <summary>
    /// Starts a single tween on its own field from inside Update, to fix when a tween made in
    /// mid-frame gets its first time step. The component is passed as the target, so the static
    /// lambdas capture nothing.
    /// </summary>
    sealed class StartsTweenInUpdate : Component
    {
        public float Value;
        bool _made;

        protected internal override void Update()
        {
            // Update runs again on later frames. Without this guard each of them would start
            // another tween on Value.
            if (_made) return;
            _made = true;
            Tweens.To(this, static p => p.Value, static (p, v) => p.Value = v, 1f, 0.2f).SetEase(Ease.Linear);
        }
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 10f, 0.25f)]
    [InlineData(LoopType.Yoyo, 2, 0f, 0.75f)]
    [InlineData(LoopType.Yoyo, 3, 10f, 0.75f)]
    public void Loops_restart_or_play_back_and_end_where_their_last_round_ends(LoopType type, int loops, float end, float quarterIntoSecondRound)
    {
        float x = 0f;
        int completions = 0;
        Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // 25 frames are 1.25 s, a quarter into the second round. Restart is then at 2.5 on its way
        // up again, and Yoyo is at 7.5 on its way back from 10.
        Step(25);
        Assert.Equal(quarterIntoSecondRound * 10f, x, 3);
        // Runs well past the last round. An even number of Yoyo rounds ends at the start value 0,
        // an odd number at 10, and completion counts once for the whole tween, not per round.
        Step(20 * loops);
        Assert.Equal(end, x, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        float x = 0f;
        var tween = Tweens.To(() => x, v => x = v, 1f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        // A round takes 4 frames, so frame 200 ends round 50 and frame 201 lies a quarter into the
        // next. That keeps x away from both ends, as the range check needs.
        Step(201);
        Assert.True(tween.IsPlaying);
        Assert.True(x > 0.1f && x < 0.9f);
        bool completed = false;
        tween.OnComplete(() => completed = true).Kill(complete: true);
        Assert.False(tween.IsPlaying);
        Assert.True(completed);
        Assert.Equal(1f, x); // completing an endless tween ends its first round
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_completion()
    {
        var obj = MakeObject();
        bool completed = false;
        var tween = Tweens.Move(obj.Transform, new Vector3(0f, 5f, 0f), 0.5f).OnComplete(() => completed = true);
        Step(2);
        SceneObject.Destroy(obj);
        // The capture opens before the frames run, so an empty log shows that dropping the tweens
        // of a destroyed target raises no warning or error.
        using var capture = Log.Capture();
        Step(20);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Empty(capture.Entries);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Rotation_to_euler_angles_takes_the_shortest_way()
    {
        var t = MakeObject().Transform;
        // From 350 to 10 degrees the short way is 20 degrees through 0, while the long way would
        // pass 180 at half time.
        t.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        Tweens.LocalRotate(t, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Step(10);
        float yaw = t.LocalEulerAngles.Y;
        // Rounding may leave the yaw just above 0 or just below 360, so both sides count as zero.
        Assert.True(yaw < 0.1f || yaw > 359.9f, $"half way the yaw is {yaw}, not about 0");
        Step(10);
        Assert.Equal(10f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void World_rotation_and_axis_moves_work_under_a_turned_parent()
    {
        var parent = MakeObject("Parent").Transform;
        // With the parent turned, local and world rotation of the child differ, so writing the
        // target as a local rotation would fail the angle check. The three tweens drive one
        // transform at the same time, each touching its own part of it.
        parent.LocalRotation = Quat.Euler(0f, 90f, 0f);
        var child = MakeObject("Child").Transform;
        child.SetParent(parent, keepWorld: false);
        var target = Quat.Euler(0f, 0f, 30f);
        Tweens.Rotate(child, target, 0.2f);
        Tweens.MoveY(child, 3f, 0.2f);
        Tweens.ScaleX(child, 2f, 0.2f);
        Step(4);
        Assert.True(Quat.Angle(target, child.Rotation) < 0.01f);
        Assert.Equal(new Vector3(0f, 3f, 0f), child.Position);
        Assert.Equal(new Vector3(2f, 1f, 1f), child.LocalScale);
    }

    [Fact]
    public void Relative_ends_are_offsets_from_the_start()
    {
        var t = MakeObject().Transform;
        t.LocalPosition = new Vector3(1f, 1f, 1f);
        // The end is (1, 1, 1) + (0, 2, 0) = (1, 3, 1). Taken as absolute it would be (0, 2, 0).
        Tweens.LocalMove(t, new Vector3(0f, 2f, 0f), 0.1f).SetRelative();
        Step(3);
        Assert.Equal(new Vector3(1f, 3f, 1f), t.LocalPosition);
    }

    [Fact]
    public void Unscaled_tweens_and_delayed_calls_ignore_the_time_scale()
    {
        float scaled = 0f, unscaled = 0f;
        int calledAt = -1;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaled();
        Tweens.DelayedCall(0.2f, () => calledAt = Time.Frame, unscaled: true);
        // With the scale at 0 the scaled tween gets no time at all. The unscaled one finishes in
        // 10 frames of 0.05 s, and the call due at 0.2 s runs in frame 4.
        Time.Scale = 0f;
        Step(10);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.Equal(4, calledAt);
    }

    [Fact]
    public void An_authored_curve_can_ease_a_tween()
    {
        float x = 0f;
        // The curve returns to 0, so the tween peaks at 8 half way and finishes at its start
        // value: the curve's last key decides the final value, not the target.
        var backAndForth = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        Tweens.To(() => x, v => x = v, 8f, 1f).SetEase(backAndForth);
        Step(10);
        Assert.Equal(8f, x, 3);
        Step(10);
        Assert.Equal(0f, x, 3);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        float x = 0f;
        // Throws in frame 2, while the other tween still needs frames up to 4. It reaches 1 only
        // if the exception stays inside the callback's own handling.
        Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tweens.To(() => x, v => x = v, 1f, 0.2f);
        using var capture = Log.Capture();
        Step(5);
        Assert.Equal(1f, x);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Tweening_a_missing_target_warns_and_gives_a_dead_handle()
    {
        var obj = MakeObject();
        SceneObject.Destroy(obj);
        // Must open before the tween is made, because the warning is logged at creation. The dead
        // handle still accepts OnComplete, so callers can chain without a check.
        using var capture = Log.Capture();
        var tween = Tweens.Scale(obj.Transform, 2f, 1f).OnComplete(() => { });
        Assert.False(tween.IsActive);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Generic_tweens_blend_vectors_and_colours()
    {
        var v2 = Vector2.Zero;
        var color = Color.Black;
        Tweens.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 0.1f);
        Tweens.To(() => color, c => color = c, Color.White.WithAlpha(0f), 0.1f).SetEase(Ease.Linear);
        Step();
        // One of two frames has passed, so black with alpha 1 and white with alpha 0 meet at 0.5
        // in all four channels. The vector is checked only at its end because it keeps the default
        // ease.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), color);
        Step(2);
        Assert.Equal(new Vector2(2f, 4f), v2);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), color);
    }
}
