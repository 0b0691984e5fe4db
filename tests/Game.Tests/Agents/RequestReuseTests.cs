/*
 * Runs one guest's request to its end or to a cancel, lets it rest, then checks that the station
 * hands the same object to the next agent with its state cleared. The order matters: the request
 * has to be picked out of QueueProcess before its call-back, and the game clock has to pass
 * RequestRestSeconds before the second ask. The second scenario skips that rest and expects a
 * different object.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Agents;

/// <summary>A finished service request rests, then serves another agent as a new one would.</summary>
public sealed class RequestReuseTests : IDisposable
{
    private readonly RequestsFixture _f = new(seconds: 0.5f);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_rested_request_serves_the_next_agent_as_a_new_one(bool firstCancelledRunning, bool firstCancelledWaiting)
    {
        var first = _f.Guest("first");
        _f.Ask(first);
        if (firstCancelledWaiting) _f.Station.CancelProcessing(first);
        else _f.RunUntil(() => _f.Strategy.Started.Count == 1, 1.5f, "the first service");
        // A request cancelled while waiting is still listed at this point, so index 0 holds it in
        // all three cases.
        var used = _f.Station.QueueProcess[0];
        if (firstCancelledRunning) _f.Station.CancelProcessing(first);
        _f.RunUntil(() => _f.Calls.Count == 1, 3f, "the first call-back");
        _f.Run(Station.RequestRestSeconds + 0.1f);

        var next = _f.Guest("next");
        _f.Station.AddToProcessQueue(next, _ => { }, Station.ProcessType.DEPOSIT);
        var reused = _f.Station.QueueProcess[0];
        Assert.Same(used, reused);
        Assert.Equal(((Agent?)next, Station.ProcessType.DEPOSIT, 0f, false, (object?)null, (object?)null),
            (reused.Agent, reused.ProcessType, reused.timeStarted, reused.IsCancelRequested, (object?)reused.CancellationTokenSource, (object?)reused.Task));

        var asked = Time.Now;
        // This is 1, or 0 when the first request was cancelled before it started, so the wait
        // below looks for growth rather than a fixed count.
        var startedBefore = _f.Strategy.Started.Count;
        _f.RunUntil(() => _f.Strategy.Started.Count > startedBefore, 1.5f, "the next service");
        Assert.True(reused.timeStarted >= asked);
        Assert.False(reused.CancellationTokenSource!.IsCancellationRequested);
        _f.RunUntil(() => _f.Strategy.Served.Contains(next), 2f, "the next agent served to its end");
        // Served gets an agent only after its full wait, so a cancelled first agent is missing
        // from it.
        Assert.Equal(firstCancelledRunning || firstCancelledWaiting ? 0 : 1, _f.Strategy.Served.Count(a => a == first));
    }

    [Fact]
    public void A_request_finished_moments_ago_is_not_handed_to_another_agent()
    {
        var first = _f.Guest("first");
        _f.Ask(first);
        _f.RunUntil(() => _f.Calls.Count == 1, 3f, "the first call-back");
        var used = _f.Strategy.Started[0];

        _f.Ask(_f.Guest("next"));

        Assert.NotSame(used, _f.Station.QueueProcess[0]);
        Assert.Same(first, used.Agent);
    }
}
