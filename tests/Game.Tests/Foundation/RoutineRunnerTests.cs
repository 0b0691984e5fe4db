/*
 * Checks that RoutineRunner.Instance finds or makes one runner, that its routines run until
 * stopped, and that the D log calls prefix the type name. Each test gets its own host, so a runner
 * from one test is not met in the next.
 */
using System.Collections;
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class RoutineRunnerTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Never ends by itself and records before each yield, so the list length is the number of
    /// times it has run.
    /// </summary>
    private static IEnumerator Count(List<int> ticks)
    {
        for (var i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void One_runner_is_made_on_demand_and_kept_across_scene_changes()
    {
        var runner = RoutineRunner.Instance;
        Assert.Same(runner, RoutineRunner.Instance);
        Assert.Single(SceneObject.FindAll<RoutineRunner>());
        Assert.Equal("RoutineRunner", runner.SceneObject.Name);
        Assert.Same(Runtime.Current.Scenes.Persistent, runner.SceneObject.Scene);
    }

    [Fact]
    public void A_runner_already_in_the_scene_is_used()
    {
        // Instance must adopt this runner instead of adding a second.
        var own = new SceneObject("Mine").AddComponent<RoutineRunner>();
        Assert.Same(own, RoutineRunner.Instance);
        Assert.Single(SceneObject.FindAll<RoutineRunner>());
    }

    [Fact]
    public void Routines_outlive_their_caller_until_stopped()
    {
        var ticks = new List<int>();
        var caller = new SceneObject("Caller");
        RoutineRunner.Instance.Begin(Count(ticks));
        SceneObject.Destroy(caller);
        _f.Step(3);
        // Begin runs the routine up to its first yield at once, so three steps give four ticks.
        Assert.Equal(4, ticks.Count);

        RoutineRunner.Instance.StopAll();
        // Stopping a null handle must be harmless.
        RoutineRunner.Instance.Stop(null);
        _f.Step(3);
        Assert.Equal(4, ticks.Count);

        var later = new List<int>();
        var handle = RoutineRunner.Instance.Begin(Count(later));
        _f.Step();
        RoutineRunner.Instance.Stop(handle);
        _f.Step();
        // One tick comes from Begin and one from the step; the step after Stop adds none.
        Assert.Equal(2, later.Count);
    }

    [Fact]
    public void A_destroyed_runner_is_replaced_on_the_next_call()
    {
        var first = RoutineRunner.Instance;
        SceneObject.Destroy(first.SceneObject);
        _f.Step();
        Assert.NotSame(first, RoutineRunner.Instance);
    }

    [Fact]
    public void The_log_facade_prefixes_the_short_type_name()
    {
        var runner = RoutineRunner.Instance;
        D.Log(runner, "ready");
        // A null message still logs the prefix and its trailing space, while the call without a
        // source logs bare text.
        D.LogWarning(runner, null);
        D.LogError("plain");
        Assert.Equal(new LogEntry(LogLevel.Info, "#RoutineRunner# ready", runner), _f.Logs.Entries[0]);
        Assert.Equal(new LogEntry(LogLevel.Warning, "#RoutineRunner# ", runner), _f.Logs.Entries[1]);
        Assert.Equal(new LogEntry(LogLevel.Error, "plain", null), _f.Logs.Entries[2]);
    }
}
