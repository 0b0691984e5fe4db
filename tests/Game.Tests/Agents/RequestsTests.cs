/*
 * Follows guest and worker requests through a station: asked, listed, started, then finished,
 * cancelled, failed or dropped, and called back. Guests go through QueueProcess and a loop that
 * keeps running while idle; workers and trucks go through QueueProcessWorker and a loop that
 * starts with a request and ends when the list empties. The fixture records call-backs with their
 * frame, and its strategy records started, served and cancelled requests, so the scenarios compare
 * those lists. Time moves only when a scenario runs frames, so checks made right after an ask see
 * what happened synchronously.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Agents;

public class RequestsTests : IDisposable
{
    /// <summary>
    /// Services take the default 1 second. The test framework builds a new instance for each case,
    /// so no world is shared between cases.
    /// </summary>
    private readonly RequestsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Guests_at_one_station_are_served_at_once_and_called_back_in_list_order_after_leaving_the_list()
    {
        var guests = new[] { _f.Guest("a"), _f.Guest("b"), _f.Guest("c") };
        foreach (var guest in guests) _f.Ask(guest);

        // Three starts with nothing yet served show that the services overlap: one after another,
        // the third could not start before 2 seconds had passed.
        _f.RunUntil(() => _f.Strategy.Started.Count == 3, 1.2f, "all three services to start from an idle station");
        Assert.Empty(_f.Strategy.Served);
        Assert.Empty(_f.Calls);

        _f.RunUntil(() => _f.Calls.Count == 3, 2f, "all three call-backs");
        Assert.Equal(guests, _f.CalledBack);
        Assert.Equal(guests, _f.Strategy.Served);
        Assert.All(_f.Calls, c => Assert.False(c.StillListed));
        Assert.Empty(_f.Station.QueueProcess);
        // A finished request no longer holds its token source, although the strategy still refers
        // to the request.
        Assert.All(_f.Strategy.Started, r => Assert.Null(r.CancellationTokenSource));
        Assert.Equal(1, _f.Strategy.LoadedCount);
    }

    [Fact]
    public void A_guest_asking_again_from_its_call_back_is_served_again_at_the_end_of_the_list()
    {
        var again = _f.Guest("again");
        var other = _f.Guest("other");
        var asked = 0;
        _f.Station.AddToProcessQueue(again, agent =>
        {
            // The repeated request goes through the fixture's Ask, so its end is recorded in Calls
            // and this lambda does not run again. That is why asked stays 1 and the first
            // call-back of "again" is missing from CalledBack.
            if (asked++ == 0) _f.Ask(agent);
        }, Station.ProcessType.COLLECT);
        _f.Ask(other);

        _f.RunUntil(() => _f.Strategy.Served.Count == 3, 4f, "the second service");

        Assert.Equal(new[] { again, other, again }, _f.Strategy.Served);
        Assert.Equal(1, asked);
        Assert.Equal(new[] { other, again }, _f.CalledBack);
    }

    // Each live request costs one frame of the pass, a cancelled waiting one none.
    [Theory]
    [InlineData(-1, new[] { 0, 1, 2 })]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 0, 0, 1 })]
    [InlineData(2, new[] { 0, 1, 1 })]
    public void A_pass_spends_one_frame_on_each_live_request(int cancelled, int[] frames)
    {
        // Below zero the strategy returns before its wait, so the tasks are complete when handed
        // over and only the pass itself spends frames.
        _f.Strategy.Seconds = -1f;
        var guests = new[] { _f.Guest("a"), _f.Guest("b"), _f.Guest("c") };
        foreach (var guest in guests) _f.Ask(guest);
        if (cancelled >= 0) _f.Station.CancelProcessing(guests[cancelled]);

        _f.RunUntil(() => _f.Calls.Count == 3, 2f, "three call-backs");

        Assert.Equal(guests, _f.CalledBack);
        var first = _f.Calls[0].Frame;
        // Offsets count from the first call-back, and a live request spends its frame before being
        // called back. With b cancelled, a comes at 0, b in the same frame at 0, and c one frame
        // later at 1.
        Assert.Equal(frames, _f.Calls.Select(c => c.Frame - first).ToArray());
    }

    [Theory]
    [InlineData(AgentType.GUEST, false)]
    [InlineData(AgentType.GUEST, true)]
    [InlineData(AgentType.WORKER, false)]
    [InlineData(AgentType.WORKER, true)]
    public void A_second_request_of_the_same_agent_is_ignored(AgentType kind, bool whileRunning)
    {
        var agent = RequestsFixture.Walker("agent", kind);
        var served = 0;
        _f.Ask(agent);
        if (whileRunning) _f.RunUntil(() => _f.Strategy.Started.Count == 1, 1.2f, "the first service");
        // The type and the call-back differ from the first request's, so the checks below can tell
        // that the first was kept unchanged instead of being overwritten.
        _f.Station.AddToProcessQueue(agent, _ => served++, Station.ProcessType.DEPOSIT);

        Assert.Single(_f.ListOf(agent));
        _f.Run(3f);

        Assert.Equal(1, _f.StartedCount(agent));
        Assert.Equal(Station.ProcessType.COLLECT, _f.Strategy.Started[0].ProcessType);
        Assert.Equal(new[] { agent }, _f.CalledBack);
        Assert.Equal(0, served);
    }

    [Fact]
    public void A_truck_and_a_guest_at_one_station_go_to_their_own_lists_and_are_served_independently()
    {
        var guest = _f.Guest("guest");
        var truck = _f.Worker("truck");
        _f.Ask(guest);
        _f.Ask(truck);

        Assert.Same(guest, Assert.Single(_f.Station.QueueProcess).Agent);
        Assert.Same(truck, Assert.Single(_f.Station.QueueProcessWorker).Agent);
        _f.RunUntil(() => _f.Calls.Count == 2, 3f, "both call-backs");
        // The truck asked second but finishes first: a worker's service starts inside the ask,
        // while the guest's waits for its loop to come round, and both last equally long.
        Assert.Equal(new[] { truck, guest }, _f.CalledBack);
    }

    [Theory]
    [InlineData(AgentType.GUEST)]
    [InlineData(AgentType.WORKER)]
    public void Cancelling_a_waiting_request_calls_it_back_without_serving_it(AgentType kind)
    {
        var agent = RequestsFixture.Walker("agent", kind);
        var first = RequestsFixture.Walker("first", kind);
        _f.Ask(first);
        _f.Ask(agent);
        _f.Station.CancelProcessing(agent);

        _f.RunUntil(() => _f.Calls.Count == 2, 3f, "both call-backs");

        // The cancelled agent stands second in the list yet comes back first, since it needs no
        // service and does not wait for the one running ahead of it.
        Assert.Equal(new[] { agent, first }, _f.CalledBack);
        Assert.Equal(0, _f.StartedCount(agent));
        Assert.Equal(new[] { first }, _f.Strategy.Served);
    }

    [Theory]
    [InlineData(AgentType.GUEST)]
    [InlineData(AgentType.WORKER)]
    public void Cancelling_a_running_request_calls_it_back_once_its_service_has_returned(AgentType kind)
    {
        var agent = RequestsFixture.Walker("agent", kind);
        _f.Ask(agent);
        _f.RunUntil(() => _f.Strategy.Started.Count == 1, 1.2f, "the service to start");
        _f.Step();

        var task = _f.Strategy.Tasks[0];
        _f.Station.CancelProcessing(agent);
        // Cancelling only signals the token. The service ends in a later frame, and the call-back
        // follows its return.
        Assert.False(task.IsCompleted);
        Assert.Empty(_f.Calls);

        _f.RunUntil(() => _f.Calls.Count == 1, 0.2f, "the call-back");
        // The strategy catches the cancellation, so its task ends as a success and not as
        // cancelled.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new[] { agent }, _f.Strategy.Cancelled);
        Assert.Empty(_f.Strategy.Served);
        // The request has already left the list, so a second cancel finds nothing and makes no
        // second call-back.
        _f.Station.CancelProcessing(agent);
        Assert.Single(_f.Calls);
    }

    [Fact]
    public void A_worker_request_starts_the_worker_loop_and_its_service_at_once_and_the_loop_ends_when_its_list_empties()
    {
        var worker = _f.Worker("worker");
        _f.Ask(worker);

        // No frame has run since the ask, so the service was started synchronously.
        Assert.Single(_f.Strategy.Started);
        var loop = _f.Station.WorkerProcessingTask!;
        Assert.False(loop.IsCompleted);

        _f.RunUntil(() => _f.Calls.Count == 1, 1.5f, "the worker's call-back");
        // The loop needs a little longer than the call-back to see its empty list and end.
        _f.Step(2);
        Assert.True(loop.IsCompletedSuccessfully);

        _f.Ask(worker);
        Assert.Equal(2, _f.Strategy.Started.Count);
        Assert.NotSame(loop, _f.Station.WorkerProcessingTask);
        _f.RunUntil(() => _f.Calls.Count == 2, 1.5f, "the second call-back");
    }

    [Fact]
    public void A_level_change_starts_the_stopped_worker_loop_which_ends_at_once_without_requests()
    {
        _f.Ask(_f.Worker("worker"));
        _f.RunUntil(() => _f.Station.WorkerProcessingTask!.IsCompleted, 2f, "the worker loop to end");
        var stopped = _f.Station.WorkerProcessingTask;

        _f.Station.SetLevel(1, true);

        Assert.NotSame(stopped, _f.Station.WorkerProcessingTask);
        // With no worker requests the new loop finishes inside SetLevel, before any frame runs,
        // whereas the guest loop checked next stays alive.
        Assert.True(_f.Station.WorkerProcessingTask!.IsCompleted);
        Assert.False(_f.Station.ProcessingTask!.IsCompleted);
    }

    [Theory]
    [InlineData(AgentType.GUEST, false)]
    [InlineData(AgentType.WORKER, true)]
    public void A_failed_service_counts_as_ended_and_only_the_worker_loop_logs_it(AgentType kind, bool logged)
    {
        _f.Strategy.Failure = new InvalidOperationException("the shelf fell over");
        var agent = RequestsFixture.Walker("agent", kind);
        var next = RequestsFixture.Walker("next", kind);
        _f.Ask(agent);
        _f.Ask(next);

        _f.RunUntil(() => _f.Calls.Count == 2, 3f, "both call-backs");

        Assert.Equal(new[] { agent, next }, _f.CalledBack);
        var warnings = _f.World.Logs.Messages(LogLevel.Warning).Where(m => m.StartsWith("Exception in task: ")).ToList();
        // Both services fail, so the worker loop logs 2 warnings; the guest loop passes over the
        // same failures silently.
        Assert.Equal(logged ? 2 : 0, warnings.Count);
        Assert.All(warnings, m => Assert.Contains("the shelf fell over", m));
        Assert.DoesNotContain(_f.World.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_destroyed_station_drops_its_requests_without_call_backs_and_leaves_nothing_running()
    {
        var running = _f.Guest("running");
        var worker = _f.Worker("worker");
        _f.Ask(running);
        _f.Ask(worker);
        _f.RunUntil(() => _f.Strategy.Started.Count == 2, 1.2f, "both services");
        // This guest asks only after the other two services have started, so it is still waiting
        // when the station is destroyed.
        var waiting = _f.Guest("waiting");
        _f.Ask(waiting);

        SceneObject.Destroy(_f.Station.SceneObject);
        _f.Run(2f);

        Assert.Empty(_f.Calls);
        Assert.Empty(_f.Station.QueueProcess);
        Assert.Empty(_f.Station.QueueProcessWorker);
        Assert.True(_f.Strategy.AllTasksEnded);
        Assert.Equal(0, _f.StartedCount(waiting));
        Assert.True(_f.Station.ProcessingTask!.IsCompleted);
        Assert.True(_f.Station.WorkerProcessingTask!.IsCompleted);

        // A destroyed station ignores new requests: nothing is listed, and Started stays at the 2
        // from before.
        _f.Ask(_f.Worker("late"));
        _f.Ask(_f.Guest("late guest"));
        Assert.Empty(_f.Station.QueueProcess);
        Assert.Equal(2, _f.Strategy.Started.Count);
        Assert.DoesNotContain(_f.World.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(AgentType.GUEST)]
    [InlineData(AgentType.WORKER)]
    public void A_destroyed_agent_is_served_no_longer_and_not_called_back(AgentType kind)
    {
        var running = RequestsFixture.Walker("running", kind);
        var waiting = RequestsFixture.Walker("waiting", kind);
        var other = RequestsFixture.Walker("other", kind);
        _f.Ask(running);
        _f.RunUntil(() => _f.Strategy.Started.Count == 1, 1.2f, "the first service");
        _f.Ask(waiting);
        _f.Ask(other);
        SceneObject.Destroy(running.SceneObject);
        SceneObject.Destroy(waiting.SceneObject);

        _f.RunUntil(() => _f.Calls.Count == 1, 3f, "the other agent's call-back");
        // A few more frames give a wrong call-back for a destroyed agent time to show up.
        _f.Step(3);

        Assert.Equal(new[] { other }, _f.CalledBack);
        // The running agent's token was cancelled by its destruction; the waiting one never
        // reached the strategy.
        Assert.Equal(new[] { running }, _f.Strategy.Cancelled);
        Assert.Equal(0, _f.StartedCount(waiting));
        Assert.Empty(_f.ListOf(other));
        Assert.True(_f.Strategy.AllTasksEnded);
    }
}
