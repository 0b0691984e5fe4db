/*
 * Tests how an Animator moves between states: by triggers, conditions, exit times, blends and
 * direct Play calls, and how speed parameters, state behaviours and root motion act along the way.
 * Tests build a small controller in code, attach it to an object and step the host, since
 * transitions are taken while a frame is stepped, whereas Play changes state at once. They then
 * inspect the current or next state, the parameters and the counts kept by the animator's copy of
 * a CountingBehaviour. The last class covers root motion with a host of its own.
 */
namespace Engine.Tests.Animation;

using Engine.Animation;
using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Scene;
using Engine.UI;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Builds Idle and a non-looping Jump, joined by one transition on the "Jump" trigger that
    /// leaves either from Idle or from any state. "Ready" is declared but no transition uses it
    /// until a test adds that condition.
    /// </summary>
    private static AnimatorController IdleWithTrigger(float duration, bool fromAnyState)
    {
        var c = new AnimatorController { Name = "Test" };
        c.Parameters.Add(AnimationFixture.Parameter("Jump", AnimatorParameterType.Trigger));
        c.Parameters.Add(AnimationFixture.Parameter("Ready", AnimatorParameterType.Bool));
        c.States.Add(AnimationFixture.State("Idle", AnimationFixture.Clip("idle")));
        c.States.Add(AnimationFixture.State("Jump", AnimationFixture.Clip("jump", loop: false)));
        var t = AnimationFixture.Transition("Jump", duration, AnimationFixture.If("Jump"));
        if (fromAnyState) c.AnyStateTransitions.Add(t);
        else c.States[0].Transitions.Add(t);
        return c;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)]
    [InlineData(0.25f, false)]
    [InlineData(0.25f, true)]
    public void Trigger_moves_to_its_state_at_the_next_systems_point_and_is_consumed(float duration, bool fromAnyState)
    {
        using var f = new AnimationFixture();
        var animator = f.AddAnimator(IdleWithTrigger(duration, fromAnyState));
        f.Run(0.5f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));

        animator.SetTrigger("Jump");
        Assert.True(animator.GetTrigger(Animator.StringToHash("Jump")));
        f.Host.Step(AnimationFixture.Frame);

        // With a blend time the target is only the next state while the blend runs; with a
        // duration of 0 it is already current after the one step.
        var arrived = duration > 0 ? animator.GetNextStateInfo() : animator.GetCurrentStateInfo();
        Assert.True(arrived.IsName("Jump"));
        Assert.Equal(duration > 0, animator.IsInTransition);
        Assert.False(animator.GetTrigger(Animator.StringToHash("Jump")));

        // Outlasts the blend by 0.1 s. Jump has no transition out, so it must still be current.
        f.Run(duration + 0.1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Jump"));
        Assert.False(animator.IsInTransition);
    }

    /// <summary>
    /// Sets the trigger from inside a component's Update, so a test can check the order of Update
    /// and the animator within one frame.
    /// </summary>
    private sealed class Jumper : Component
    {
        public bool Go;
        protected internal override void Update()
        {
            if (!Go) return;
            // Cleared first so that one request sets the trigger in one frame only.
            Go = false;
            GetComponent<Animator>()!.SetTrigger("Jump");
        }
    }

    [Fact]
    public void Trigger_set_in_update_is_taken_at_that_frames_systems_point()
    {
        using var f = new AnimationFixture();
        var animator = f.AddAnimator(IdleWithTrigger(0, false));
        var jumper = f.Root.AddComponent<Jumper>();
        f.Run(0.2f);
        jumper.Go = true;
        f.Host.Step(AnimationFixture.Frame);
        Assert.True(animator.GetCurrentStateInfo().IsName("Jump"));
    }

    [Fact]
    public void Trigger_stays_set_until_a_transition_can_use_it_and_reset_clears_it()
    {
        using var f = new AnimationFixture();
        var c = IdleWithTrigger(0, false);
        // The transition now needs both conditions, so the trigger alone cannot fire it and stays
        // pending.
        c.States[0].Transitions[0].Conditions.Add(AnimationFixture.If("Ready"));
        var animator = f.AddAnimator(c);
        animator.SetTrigger("Jump");
        f.Run(0.3f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.True(animator.GetTrigger(Animator.StringToHash("Jump")));

        // The reset must come before "Ready" turns true: a trigger still pending would complete
        // the conditions and leave Idle in the next run.
        animator.ResetTrigger("Jump");
        animator.SetBool("Ready", true);
        f.Run(0.3f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));

        animator.SetTrigger("Jump");
        f.Host.Step(AnimationFixture.Frame);
        Assert.True(animator.GetCurrentStateInfo().IsName("Jump"));
    }

    [Theory]
    [InlineData(false, 0.75f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    [InlineData(true, 1.5f)]
    public void Exit_time_transition_leaves_at_its_normalised_time(bool loop, float exitTime)
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController { Name = "Exit" };
        var behaviour = new CountingBehaviour();
        // The clip itself loops; the state's loop value overrides that, so the same clip serves
        // the looping and the non-looping cases.
        var a = AnimationFixture.State("A", AnimationFixture.Clip("a", length: 2f), loop);
        a.Behaviours.Add(behaviour);
        a.Transitions.Add(new AnimatorTransition { To = "B", HasExitTime = true, ExitTime = exitTime });
        c.States.Add(a);
        c.States.Add(AnimationFixture.State("B", AnimationFixture.Clip("b")));
        var animator = f.AddAnimator(c);

        // Exit time counts in lengths of the 2 s clip, hence the factor 2. An exit time of 1.5 is
        // reached at 3 s, in the second loop, and the run goes on to 3.5 s.
        f.Run(exitTime * 2f + 0.5f);

        Assert.True(animator.GetCurrentStateInfo().IsName("B"));
        var copy = animator.GetBehaviour<CountingBehaviour>()!;
        var left = Assert.Single(copy.ExitTimes);
        // It leaves in the first frame that reaches the exit time: at most one frame (of a 2 s clip) later.
        Assert.InRange(left, exitTime, exitTime + AnimationFixture.Frame / 2f + 1e-4f);
    }

    [Fact]
    public void State_behaviour_exit_fires_once_per_exit_also_across_blends_and_play()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController { Name = "Toggle" };
        c.Parameters.Add(AnimationFixture.Parameter("On", AnimatorParameterType.Bool));
        var off = AnimationFixture.State("Off", AnimationFixture.Clip("off"));
        var on = AnimationFixture.State("On", AnimationFixture.Clip("on"));
        on.Behaviours.Add(new CountingBehaviour());
        off.Transitions.Add(AnimationFixture.Transition("On", 0.2f, AnimationFixture.If("On")));
        on.Transitions.Add(AnimationFixture.Transition("Off", 0.2f, new AnimatorCondition { Parameter = "On", Mode = ConditionMode.IfNot }));
        c.States.Add(off);
        c.States.Add(on);
        var animator = f.AddAnimator(c);
        var counter = animator.GetBehaviour<CountingBehaviour>()!;
        // The animator holds a copy, so the counts have to be read from the copy and the authored
        // instance stays out of it.
        Assert.NotSame(on.Behaviours[0], counter);

        for (var i = 0; i < 3; i++)
        {
            animator.SetBool("On", true);
            f.Run(0.5f);
            animator.SetBool("On", false);
            // Stops halfway through the 0.2 s blend back to Off: the exit must not be counted yet.
            // The 0.4 s that follow finish the blend and bring exactly one more.
            f.Run(0.1f);
            Assert.Equal(i, counter.ExitTimes.Count);
            f.Run(0.4f);
            Assert.Equal(i + 1, counter.ExitTimes.Count);
        }
        Assert.Equal(3, counter.Enters);

        // Off is current here, so the first Play only enters On (4 enters). The second leaves On
        // and enters it again, making 5 enters and 4 exits. No frame is stepped between, so both
        // take effect within the call.
        animator.Play("On");
        animator.Play("On");
        Assert.Equal(5, counter.Enters);
        Assert.Equal(4, counter.ExitTimes.Count);
        Assert.True(counter.Updates > 0);
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviours_and_state_info_reports_length()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController { Name = "Shared" };
        var s = AnimationFixture.State("Work", AnimationFixture.Clip("work", length: 2f));
        s.Behaviours.Add(new CountingBehaviour());
        c.States.Add(s);
        var first = f.AddAnimator(c);
        // A second object shares the same controller asset, which is where a shared behaviour
        // instance would show.
        var second = SceneObject.Create("Other").AddComponent<Animator>();
        second.Controller = c;
        f.Run(0.5f);

        Assert.NotSame(first.GetBehaviour<CountingBehaviour>(), second.GetBehaviour<CountingBehaviour>());
        var info = first.GetCurrentStateInfo();
        Assert.Equal("Work", info.Name);
        Assert.Equal(Animator.StringToHash("Work"), info.NameHash);
        Assert.Equal(2f, info.Length);
        // Half a second of a 2 s clip is 0.25; the margin covers about one frame, 1/120 of the
        // clip.
        Assert.InRange(info.NormalizedTime, 0.24f, 0.26f);
    }

    [Fact]
    public void Speed_parameter_scales_the_state_so_the_clip_lasts_the_wanted_time()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController { Name = "Production" };
        c.Parameters.Add(new AnimatorParameter { Name = "ProductionFactor", Type = AnimatorParameterType.Float, DefaultFloat = 1 });
        c.Parameters.Add(AnimationFixture.Parameter("Production", AnimatorParameterType.Trigger));
        c.States.Add(AnimationFixture.State("Idle", AnimationFixture.Clip("idle")));
        var work = AnimationFixture.State("Production", AnimationFixture.Clip("work", length: 2f, loop: false));
        work.SpeedParameter = "ProductionFactor";
        work.Behaviours.Add(new CountingBehaviour());
        // Leaves at the end of one full pass, so the behaviour's exit marks how long the clip
        // really took.
        work.Transitions.Add(new AnimatorTransition { To = "Idle", HasExitTime = true, ExitTime = 1f });
        c.States.Add(work);
        c.AnyStateTransitions.Add(AnimationFixture.Transition("Production", 0, AnimationFixture.If("Production")));
        var animator = f.AddAnimator(c);
        var behaviour = animator.GetBehaviour<CountingBehaviour>()!;

        // Half speed stretches the 2 s clip to 4 s. The factor is set before the trigger so that
        // it applies from the state's first frame.
        animator.SetFloat("ProductionFactor", 0.5f);
        animator.SetTrigger("Production");
        // Enters the state before the clock is read. The 0.02 s tolerance below is a little more
        // than one 1/60 s frame, the finest step at which the exit can be seen.
        f.Host.Step(AnimationFixture.Frame);
        var started = f.Host.Runtime.Now;
        f.Host.RunUntil(() => behaviour.ExitTimes.Count == 1, 10f, "the production state to end");

        Assert.InRange(f.Host.Runtime.Now - started, 4f - 0.02f, 4f + 0.02f);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_logged_once_and_ignored()
    {
        using var f = new AnimationFixture();
        var animator = f.AddAnimator(IdleWithTrigger(0, false));
        using var log = Log.Capture();
        animator.SetFloat("Nope", 1);
        animator.SetFloat("Nope", 2);
        // "Jump" exists but is a trigger, so this is a type mismatch rather than an unknown name,
        // and its message must name the type.
        animator.SetFloat("Jump", 1);
        animator.Play("Missing");
        f.Host.Step(AnimationFixture.Frame);

        // Reading an unknown float gives 0. The log is still being captured, so this read must not
        // add a second "Nope" entry either.
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.Single(log.Entries, e => e.Message.Contains("Nope"));
        Assert.Single(log.Entries, e => e.Message.Contains("Jump") && e.Message.Contains("Trigger"));
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
    }
}

/// <summary>
/// Builds its own walker because the fixture's root carries an EventRecorder from the start, which
/// is already a root motion receiver.
/// </summary>
public class RootMotionReceiverTests
{
    [Fact]
    public void Root_motion_follows_a_receiver_that_arrives_and_leaves_while_the_animator_plays()
    {
        using var host = Engine.Hosting.EngineHost.Create();
        var clip = new AnimationClip { Name = "walk", Length = 1f, Loop = true };
        // The root moves 1 unit along z per 1 s loop, so each half second is worth about 0.5.
        clip.Tracks.Add(new ClipTrack { Property = ClipProperty.RootPosition, Keys = { new ClipKey(0, 0, 0, 0), new ClipKey(1, 0, 0, 1) } });
        var controller = new AnimatorController { Name = "Walk" };
        controller.States.Add(new AnimatorState { Name = "Walk", ClipAsset = clip });
        var walker = new SceneObject("Walker");
        var animator = walker.AddComponent<Animator>();
        animator.Controller = controller;
        animator.ApplyRootMotion = true;
        void Run(float seconds)
        {
            for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++) host.Step(1f / 60f);
        }

        Run(0.5f);
        // Kept as the reference for both later checks.
        var walked = walker.Transform.Position.Z;
        Assert.InRange(walked, 0.4f, 0.6f);

        // A receiver takes the motion over: the object stays where it is.
        var receiver = walker.AddComponent<EventRecorder>();
        Run(0.5f);
        // Exact equality: the animator must not write even a tiny movement while a receiver is
        // present.
        Assert.Equal(walked, walker.Transform.Position.Z);
        Assert.InRange(receiver.Moved.Z, 0.4f, 0.6f);

        // Once it is gone the animator moves the object again.
        SceneObject.Destroy(receiver);
        Run(0.5f);
        // Measured from the old position: about 0.5 more, not 1, so the motion handed to the
        // receiver is not made up afterwards.
        Assert.InRange(walker.Transform.Position.Z, walked + 0.4f, walked + 0.6f);
    }
}
