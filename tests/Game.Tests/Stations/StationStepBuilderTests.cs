/*
 * Runs pairs of async methods with matching bodies, one on StationStepBuilder and one on the
 * runtime's pooling builder, and expects the same outcome and the same order of events from both.
 * The members of a pair must be edited together, because only the attribute and the inner step
 * they call may differ. Steps that wait get on only while the EngineHost runs frames, so a test
 * starts its steps, calls RunUntil and then reads the results. The last test compares the pooled
 * boxes of two waves of steps by reference.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>
/// A station step on the stations' pooling builder ends as the runtime's pooled step does, goes on where and when that
/// one would, and keeps every box of a busy moment for the next.
/// </summary>
public sealed class StationStepBuilderTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    public enum Outcome
    {
        Value,
        Fault,
        Cancel,
    }

    /// <summary>
    /// With 0 waits the step ends inside the first call and never suspends; with 3 it ends only
    /// after being resumed, so both ways of completing are compared.
    /// </summary>
    [Theory]
    [InlineData(Outcome.Value, 0)]
    [InlineData(Outcome.Value, 3)]
    [InlineData(Outcome.Fault, 0)]
    [InlineData(Outcome.Fault, 3)]
    [InlineData(Outcome.Cancel, 0)]
    [InlineData(Outcome.Cancel, 3)]
    public void A_step_ends_as_the_runtimes_pooled_step_does(Outcome outcome, int waits)
    {
        var ours = Ours(outcome, waits).AsTask();
        var runtimes = Runtimes(outcome, waits).AsTask();
        _host.RunUntil(() => ours.IsCompleted && runtimes.IsCompleted, 2f, "both steps to end");

        // A cancelled task has no Exception, so for Cancel the next check compares null with null
        // and the status alone tells it from a fault.
        Assert.Equal(runtimes.Status, ours.Status);
        Assert.Equal(runtimes.Exception?.InnerException?.GetType(), ours.Exception?.InnerException?.GetType());
        Assert.Equal(ValueOf(runtimes), ValueOf(ours));
    }

    private static int? ValueOf(Task<int> step) => step.IsCompletedSuccessfully ? step.GetAwaiter().GetResult() : null;

    [Fact]
    public void A_step_awaiting_another_goes_on_in_the_frame_as_the_runtimes_pooled_step_does()
    {
        // The two runs follow one another, each with its own log, so neither can shift the frames
        // of the other.
        var ours = Order(OursOuter);
        var runtimes = Order(RuntimesOuter);

        Assert.Equal(runtimes, ours);
        // Equal logs could also agree on a wrong context, so its name is checked as well.
        Assert.Contains("outer goes on in FrameSynchronizationContext", ours);
    }

    [Fact]
    public void Every_box_of_steps_running_at_once_serves_the_next_ones()
    {
        const int AtOnce = 40;
        var first = Wave(AtOnce);
        var second = Wave(AtOnce);

        // 40 distinct boxes in the second wave, all found among the at most 40 of the first, mean
        // that every box came back and none was made anew.
        Assert.Equal(AtOnce, second.Count);
        Assert.Subset(first, second);
    }

    private List<string> Order(Func<List<string>, ValueTask> outer)
    {
        var log = new List<string>();
        var step = outer(log);
        _ = Other(log);
        // Four entries are due: inner end, outer continuation and two from the other wait. Were
        // the outer step resumed a frame late, its entry would fall behind "other wait ends".
        _host.RunUntil(() => step.IsCompleted && log.Count == 4, 2f, "the outer step and the other wait");
        step.GetAwaiter().GetResult();
        return log;
    }

    private HashSet<object> Wave(int count)
    {
        var steps = new ValueTask[count];
        var boxes = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < count; i++)
        {
            steps[i] = Waiting();
            // The box is noted while all the steps are still waiting, so no two of them can share
            // one.
            boxes.Add(SourceOf(steps[i]));
        }
        _host.RunUntil(() => Array.TrueForAll(steps, s => s.IsCompleted), 2f, "every step of the wave");
        // Reading the result is what lets a pooled box go back for reuse, and it may be done only
        // once for each value task.
        foreach (var step in steps) step.GetAwaiter().GetResult();
        return boxes;
    }

    // The box a running step's value task reads its outcome from.
    private static object SourceOf(ValueTask step) =>
        typeof(ValueTask).GetField("_obj", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(step)!;

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private static async ValueTask Waiting() => await StationWait.Seconds(0.05f);

    [AsyncMethodBuilder(typeof(StationStepBuilder<>))]
    private static async ValueTask<int> Ours(Outcome outcome, int waits)
    {
        for (var i = 0; i < waits; i++) await StationWait.Seconds(0f);
        return End(outcome);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private static async ValueTask<int> Runtimes(Outcome outcome, int waits)
    {
        for (var i = 0; i < waits; i++) await StationWait.Seconds(0f);
        return End(outcome);
    }

    /// <summary>
    /// The throw happens inside the calling async method, so its builder has to turn it into a
    /// failed or cancelled task.
    /// </summary>
    private static int End(Outcome outcome) => outcome switch
    {
        Outcome.Fault => throw new InvalidOperationException("the step failed"),
        Outcome.Cancel => throw new OperationCanceledException(),
        _ => 7,
    };

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private static async ValueTask OursOuter(List<string> log)
    {
        await OursInner(log);
        log.Add("outer goes on in " + SynchronizationContext.Current?.GetType().Name);
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private static async ValueTask OursInner(List<string> log)
    {
        await StationWait.Seconds(0.1f);
        log.Add("inner ends");
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask RuntimesOuter(List<string> log)
    {
        await RuntimesInner(log);
        log.Add("outer goes on in " + SynchronizationContext.Current?.GetType().Name);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask RuntimesInner(List<string> log)
    {
        await StationWait.Seconds(0.1f);
        log.Add("inner ends");
    }

    // Due in the same frame as the inner step's wait, and resumed after it.
    private static async Task Other(List<string> log)
    {
        await StationWait.Seconds(0.1f);
        log.Add("other wait ends");
        await StationWait.Seconds(0f);
        log.Add("other wait a frame later");
    }
}
