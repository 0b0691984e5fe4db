using System.Threading;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Agents;

/// <summary>
/// A stand-in serving strategy for scenarios: every guest, worker or truck is served by waiting <see cref="Seconds"/>
/// of game time, then <see cref="OnServed"/> runs (scenarios set the guest's next activity there). The player is
/// served for as long as it stands in the work area.
/// </summary>
public class RequestsWaitProcess : StationProcess
{
    /// <summary>How long one service takes; below zero a request ends at once.</summary>
    public float Seconds = 1f;

    /// <summary>When set, a service fails with this error after its wait.</summary>
    public Exception? Failure;

    /// <summary>When set, the player's service fails with this error after its first wait.</summary>
    public Exception? PlayerFailure;

    public Action<Agent>? OnServed;

    public int LoadedCount { get; private set; }

    /// <summary>Every request handed over, in the order the station started them.</summary>
    public List<Station.ProcessQueue> Started { get; } = new();

    /// <summary>The agents whose service ran its whole time, in the order they finished.</summary>
    public List<Agent> Served { get; } = new();

    /// <summary>The agents whose service stopped because its token was cancelled.</summary>
    public List<Agent> Cancelled { get; } = new();

    /// <summary>Every task handed back to the station, the player's included.</summary>
    public List<Task> Tasks { get; } = new();

    public List<Station.ProcessType> PlayerServices { get; } = new();

    public bool AllTasksEnded => Tasks.TrueForAll(t => t.IsCompleted);

    /// <summary>Makes a station built without a strategy (a content station whose strategy is not built yet) serve with this one.</summary>
    public static RequestsWaitProcess ServeWith(Station station, float seconds, Action<Agent>? onServed = null)
    {
        var strategy = station.SceneObject.AddComponent<RequestsWaitProcess>();
        strategy.Seconds = seconds;
        strategy.OnServed = onServed;
        station.Process = strategy;
        station.TryToProcess();
        station.TryToProcessWorker();
        return strategy;
    }

    public override void OnLoaded(Station station) => LoadedCount++;

    public override Task Process(Station station, Station.ProcessQueue processQueue) => Track(Serve(processQueue));

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => Track(Serve(processQueue));

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken)
    {
        PlayerServices.Add(ProcessType);
        return Track(ServePlayer(cancellationToken));
    }

    private Task Track(Task task)
    {
        Tasks.Add(task);
        return task;
    }

    private async Task Serve(Station.ProcessQueue request)
    {
        Started.Add(request);
        if (Seconds < 0f) return;
        var token = request.CancellationTokenSource!.Token;
        try
        {
            await Wait.Seconds(Seconds, token);
        }
        catch (OperationCanceledException)
        {
            Cancelled.Add(request.Agent!);
            return;
        }
        if (Failure is not null) throw Failure;
        Served.Add(request.Agent!);
        OnServed?.Invoke(request.Agent!);
    }

    private async Task ServePlayer(CancellationToken token)
    {
        try
        {
            while (true)
            {
                await Wait.Seconds(0.1f, token);
                if (PlayerFailure is not null) throw PlayerFailure;
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
