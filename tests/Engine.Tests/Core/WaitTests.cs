/*
 * Tests how waits resume tasks and routines as the host steps its clock, and how cancelling,
 * stopping, deactivating or destroying ends them. Owner supplies a task and several routines that
 * count their progress, so a test can tell how far each got. Many tests also capture the log,
 * because a normal ending must leave no entries while a fault must leave one. Started work runs at
 * once up to its first wait; after that it needs the host to step.
 */
using System.Collections;

namespace Engine.Tests.Core;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Time;

public class WaitTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component
    {
        public int Resumed;
        public bool Finished;
        public int RoutineSteps;

        /// <summary>
        /// Resumed reaches 1 after the pause and 2 one frame later, so 2 means that the task ran to
        /// its end.
        /// </summary>
        public async Task WaitThenCount(float seconds)
        {
            await Wait.Seconds(seconds);
            Resumed++;
            await Wait.NextFrame();
            Resumed++;
        }

        /// <summary>
        /// RoutineSteps reads 1 at once, 2 on the next frame, 3 after the pause, then 4 and 5 from
        /// the nested routine. Finished is set only after the nested one has ended.
        /// </summary>
        public IEnumerator Steps()
        {
            RoutineSteps++;
            yield return null;
            RoutineSteps++;
            yield return Wait.Seconds(0.5f);
            RoutineSteps++;
            yield return Nested();
            Finished = true;
        }

        /// <summary>Flies once, then hides its own object as its last step (a pooled effect going back to its pool).</summary>
        public IEnumerator HideSelfAtTheEnd(bool nested)
        {
            yield return null;
            RoutineSteps++;
            // In the nested variant the object is switched off by an inner routine while the outer
            // one is still waiting for it.
            if (nested) yield return HideNow();
            else SceneObject.SetActive(false);
        }

        private IEnumerator HideNow()
        {
            SceneObject.SetActive(false);
            yield break;
        }

        private IEnumerator Nested()
        {
            RoutineSteps++;
            // Compares with the host's clock and not with the time since the routine began, so it
            // may already hold when reached.
            yield return Wait.Until(() => Time.Now > 1f);
            RoutineSteps++;
        }
    }

    [Fact]
    public void A_task_resumes_on_the_first_frame_whose_clock_has_passed_the_wait_on_the_main_thread()
    {
        var thread = Environment.CurrentManagedThreadId;
        float resumedAt = -1;
        int resumedThread = -1;
        Tasks.Run(async () =>
        {
            await Wait.Seconds(1f);
            resumedAt = Time.Now;
            resumedThread = Environment.CurrentManagedThreadId;
        });
        _host.FrameTime = 0.075f;
        // 13 frames of 0.075 end at 0.975, just short of the second; the next frame reaches 1.05,
        // the first time past it.
        _host.Run(0.975f);
        Assert.Equal(-1, resumedAt);
        _host.Step(0.075f);
        Assert.Equal(1.05f, resumedAt, 3);
        Assert.Equal(thread, resumedThread);
    }

    [Fact]
    public void Cancelling_a_wait_ends_the_task_quietly()
    {
        using var log = Log.Capture();
        using var cts = new CancellationTokenSource();
        var after = false;
        var task = Tasks.Run(async () =>
        {
            await Wait.Seconds(10f, cts.Token);
            after = true;
        });
        _host.Step();
        cts.Cancel();
        // Gives the cancelled wait a frame in which to end its task before the state is checked.
        _host.Step();
        Assert.True(task.IsCanceled);
        Assert.False(after);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Tasks_and_routines_of_a_destroyed_component_never_resume()
    {
        var owner = new SceneObject("O").AddComponent<Owner>();
        _host.Step();
        Task task = Task.CompletedTask;
        // Started from inside the component's own code, as game code does.
        owner.StartRoutine(Begin());
        IEnumerator Begin()
        {
            // The routine's first step runs inside StartRoutine, so the task is assigned before
            // the next statement and belongs to the owner.
            task = owner.WaitThenCount(0.5f);
            yield break;
        }
        owner.StartRoutine(owner.Steps());
        Assert.Equal(1, owner.RoutineSteps);
        SceneObject.Destroy(owner.SceneObject);
        // Long enough to pass the half second pause and the one second condition, so any work
        // still alive would have moved a counter.
        _host.Run(3f);
        Assert.Equal(0, owner.Resumed);
        Assert.Equal(1, owner.RoutineSteps);
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void The_running_counts_hold_started_routines_and_awaited_waits_until_they_finish_stop_or_lose_their_owner()
    {
        // The counts are static and may include other work, so the assertions below use
        // differences from these starting values.
        var (routines, waits) = (Routine.RunningCount, Wait.PendingCount);
        var kept = new SceneObject("Kept").AddComponent<Owner>();
        var gone = new SceneObject("Gone").AddComponent<Owner>();
        kept.StartRoutine(kept.Steps());
        var stopped = kept.StartRoutine(kept.Steps());
        gone.StartRoutine(gone.Steps());
        gone.StartRoutine(Begin());
        IEnumerator Begin()
        {
            _ = gone.WaitThenCount(5f);
            yield break;
        }
        Tasks.Run(() => kept.WaitThenCount(0.5f));
        _host.Step(0.1f);
        // Begin ended on its first step, which leaves three routines. Only the two awaited pauses
        // count as waits; those yielded by routines do not.
        Assert.Equal((routines + 3, waits + 2), (Routine.RunningCount, Wait.PendingCount));

        stopped.Stop();
        SceneObject.Destroy(gone.SceneObject);
        _host.Step(0.1f);
        // Stopping removes one routine, and destroying the second owner removes its routine and
        // its wait, so one of each remains.
        Assert.Equal((routines + 1, waits + 1), (Routine.RunningCount, Wait.PendingCount));
        _host.RunUntil(() => kept.Finished, 3f);
        _host.Step(0.1f);
        Assert.Equal((routines, waits), (Routine.RunningCount, Wait.PendingCount));
        Assert.Equal(2, kept.Resumed);
    }

    [Fact]
    public void Routine_runs_its_first_step_at_once_and_walks_nested_waits()
    {
        var owner = new SceneObject("O").AddComponent<Owner>();
        owner.StartRoutine(owner.Steps());
        Assert.Equal(1, owner.RoutineSteps);
        _host.Step(0.1f);
        Assert.Equal(2, owner.RoutineSteps);
        _host.RunUntil(() => owner.Finished, 3f);
        Assert.Equal(5, owner.RoutineSteps);
        Assert.True(Time.Now > 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_switches_its_own_object_off_in_its_last_step_ends_quietly(bool nested)
    {
        using var logs = Log.Capture();
        var owner = new SceneObject("O").AddComponent<Owner>();
        IEnumerator Last()
        {
            yield return null;
            owner.SceneObject.SetActive(false);
        }
        IEnumerator Outer()
        {
            yield return Last();
        }
        // The nested form makes the outer routine wait for the one that switches the object off.
        owner.StartRoutine(nested ? Outer() : Last());
        _host.Run(0.5f);
        // Switched on again so that a full run of Steps can prove the owner still starts and
        // finishes routines afterwards.
        owner.SceneObject.SetActive(true);
        owner.StartRoutine(owner.Steps());
        _host.RunUntil(() => owner.Finished, 3f);

        Assert.Empty(logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        var owner = new SceneObject("O").AddComponent<Owner>();
        owner.StartRoutine(owner.Steps());
        owner.SceneObject.SetActive(false);
        // Switched back on before any frame has passed: the routine must stay stopped, so its
        // counter remains at the 1 from its first step.
        owner.SceneObject.SetActive(true);
        _host.Run(3f);
        Assert.Equal(1, owner.RoutineSteps);
        Assert.False(owner.Finished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_deactivates_its_own_object_in_its_last_step_ends_quietly(bool nested)
    {
        using var logs = Log.Capture();
        var owner = new SceneObject("O").AddComponent<Owner>();
        var routine = owner.StartRoutine(owner.HideSelfAtTheEnd(nested));

        _host.Run(0.2f);

        // A routine ended by its own deactivation must still report itself done, and the captured
        // log must be empty at all levels.
        Assert.True(routine.IsDone);
        Assert.Equal(1, owner.RoutineSteps);
        Assert.Empty(logs.Entries);
    }

    [Theory]
    [InlineData(WaitKind.NextFrame, 1)]
    [InlineData(WaitKind.Frames, 3)]
    [InlineData(WaitKind.EndOfFrame, 0)]
    public void Frame_waits_resume_after_the_right_number_of_frames(WaitKind kind, int frames)
    {
        var done = false;
        Tasks.Run(async () =>
        {
            // The count given to Wait.Frames is fixed here and has to match the 3 in the test
            // data.
            await (kind switch
            {
                WaitKind.NextFrame => Wait.NextFrame(),
                WaitKind.Frames => Wait.Frames(3),
                _ => Wait.EndOfFrame(),
            });
            done = true;
        });
        var steps = 0;
        // The limit of ten keeps a wait that never resumes from hanging the test.
        while (!done && steps < 10)
        {
            _host.Step();
            steps++;
        }
        // A wait for the end of the frame is listed as 0 but was asked for before any Step, so it
        // still needs one.
        Assert.Equal(Math.Max(1, frames), steps);
    }

    [Fact]
    public void Until_tests_its_condition_once_a_frame_and_finishes_at_once_when_already_true()
    {
        var calls = 0;
        var flag = false;
        var done = 0;
        Tasks.Run(async () => { await Wait.Until(() => { calls++; return flag; }); done++; });
        Tasks.Run(async () => { await Wait.Until(() => true); done++; });
        // The second task's condition holds from the start, so it finishes inside Tasks.Run,
        // before any Step.
        Assert.Equal(1, done);
        _host.Step();
        _host.Step();
        flag = true;
        _host.Step();
        Assert.Equal(2, done);
        // One test when the wait is made, and one in each of the three frames.
        Assert.Equal(4, calls);
    }

    [Fact]
    public void A_faulting_task_is_logged()
    {
        using var log = Log.Capture();
        // The returned task is dropped, so the log is the only place where this exception can be
        // seen.
        Tasks.Run(async () =>
        {
            await Wait.NextFrame();
            throw new InvalidOperationException("broken step");
        });
        _host.Step();
        Assert.True(log.Contains("broken step", LogLevel.Error));
    }
}
