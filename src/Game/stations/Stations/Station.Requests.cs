using System.Threading;
using Engine;

namespace Vantrel.Idle;

public partial class Station
{
    /// <summary>What an agent, a truck or the player does at the station.</summary>
    public enum ProcessType
    {
        UNDEFINED = 0,
        COLLECT = 1,
        DEPOSIT = 2,
        ACTION = 3,
    }

    /// <summary>One service request: who asked, for what, and the running work.</summary>
    public class ProcessQueue
    {
        public Agent? Agent;
        public ProcessType ProcessType;
        public Action<Agent>? Callback;
        public float timeStarted;
        public bool IsCancelRequested;
        public CancellationTokenSource? CancellationTokenSource;
        public Task? Task;
    }

    [NotContent] public List<ProcessQueue> QueueProcess = new();
    [NotContent] public List<ProcessQueue> QueueProcessWorker = new();
    private bool _processing;
    private CancellationTokenSource? _playerCancellationToken;
    private bool _workerProcessing;
    private Task? _processingTask;
    private Task? _workerProcessingTask;
    private Task? _playerTask;
    private RequestFrameWait? _frameWait;
    private RequestFrameWait? _workerFrameWait;

    /// <summary>The guest loop's task, none before it started.</summary>
    internal Task? ProcessingTask => _processingTask;

    /// <summary>The worker loop's task, none before it first started.</summary>
    internal Task? WorkerProcessingTask => _workerProcessingTask;

    /// <summary>The player's running service, none when the player was never served here.</summary>
    internal Task? PlayerTask => _playerTask;

    /// <summary>Whether the player's service runs here.</summary>
    internal bool IsPlayerProcessing => _playerCancellationToken is not null;

    public void AddToProcessQueue(Agent agent, Action<Agent> callback, ProcessType processType)
    {
        if (IsDestroyed || !agent.IsAlive()) return;
        var list = RequestsOf(agent);
        if (IndexOfRequest(list, agent) >= 0) return;
        list.Add(new ProcessQueue { Agent = agent, ProcessType = processType, Callback = callback });
        if (agent.AgentType == AgentType.WORKER) TryToProcessWorker();
    }

    /// <summary>Stops a running request at its strategy's next check, or marks a waiting one to be dropped unstarted.</summary>
    public void CancelProcessing(Agent agent)
    {
        if (agent is null) return;
        var list = RequestsOf(agent);
        var index = IndexOfRequest(list, agent);
        if (index < 0) return;
        var request = list[index];
        if (request.CancellationTokenSource is { } source) source.Cancel();
        else request.IsCancelRequested = true;
    }

    /// <summary>
    /// Lets go of an agent that left the world without being destroyed (it rests in the registry's pool): its line
    /// place and waiting requests go, and a running one ends as for a destroyed agent, calling nobody back.
    /// </summary>
    internal void ForgetAgent(Agent agent)
    {
        if (Queue.IsAlive()) Queue!.QueueExited(agent);
        Forget(QueueProcess, agent);
        Forget(QueueProcessWorker, agent);
    }

    private static void Forget(List<ProcessQueue> list, Agent agent)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var request = list[i];
            if (!ReferenceEquals(request.Agent, agent)) continue;
            if (request.Task is null)
            {
                list.RemoveAt(i);
                continue;
            }
            request.Agent = null;
            CancelOrphan(request);
        }
    }

    public void TryToProcess()
    {
        if (IsDestroyed || !Process.IsAlive() || _processing) return;
        _processing = true;
        _processingTask = Tasks.Run(Processing, this);
    }

    public void TryToProcessWorker()
    {
        if (IsDestroyed || !Process.IsAlive() || _workerProcessing) return;
        _workerProcessing = true;
        _workerProcessingTask = Tasks.Run(ProcessingWorker, this);
    }

    /// <summary>Begins serving the player while it stands in the work area; a service already running refuses a second one.</summary>
    public void ProcessPlayer(Player player, ProcessType processType)
    {
        if (IsDestroyed || !Process.IsAlive() || _playerCancellationToken is not null) return;
        _playerTask = Tasks.Run(() => ServePlayer(player, processType), this);
    }

    public void ProcessPlayerEnd(Player player) => _playerCancellationToken?.Cancel();

    private List<ProcessQueue> RequestsOf(Agent agent) => agent.AgentType == AgentType.WORKER ? QueueProcessWorker : QueueProcess;

    private static int IndexOfRequest(List<ProcessQueue> list, Agent agent)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Agent, agent)) return i;
        return -1;
    }

    // The guest loop lives as long as the station; its waits end it once the station is destroyed.
    private async Task Processing()
    {
        var frame = _frameWait ??= new RequestFrameWait(this);
        while (true)
        {
            while (QueueProcess.Count == 0) await frame.Seconds(1f);
            var i = 0;
            while (i < QueueProcess.Count)
            {
                if (!VisitBeforeFrame(QueueProcess, i, worker: false)) continue;
                await frame.NextFrame();
                if (!VisitAfterFrame(QueueProcess, i, worker: false)) i++;
            }
        }
    }

    private async Task ProcessingWorker()
    {
        var frame = _workerFrameWait ??= new RequestFrameWait(this);
        try
        {
            while (QueueProcessWorker.Count > 0)
            {
                var i = 0;
                while (i < QueueProcessWorker.Count)
                {
                    if (!VisitBeforeFrame(QueueProcessWorker, i, worker: true)) continue;
                    await frame.NextFrame();
                    if (!VisitAfterFrame(QueueProcessWorker, i, worker: true)) i++;
                }
                await frame.NextFrame();
            }
        }
        finally
        {
            _workerProcessing = false;
        }
    }

    /// <summary>Drops a cancelled or orphaned waiting request, or starts it; false when the request left the list.</summary>
    private bool VisitBeforeFrame(List<ProcessQueue> list, int index, bool worker)
    {
        var request = list[index];
        var agentGone = !request.Agent.IsAlive();
        if (request.Task is null && (request.IsCancelRequested || agentGone))
        {
            list.RemoveAt(index);
            if (!agentGone) CallBack(request);
            return false;
        }
        if (request.Task is null) StartRequest(request, worker);
        else if (agentGone) CancelOrphan(request);
        return true;
    }

    /// <summary>Finishes the request when its task has ended; true when it left the list.</summary>
    private bool VisitAfterFrame(List<ProcessQueue> list, int index, bool worker)
    {
        if (index >= list.Count) return true;
        var request = list[index];
        if (request.Task is not { IsCompleted: true } task) return false;
        if (worker && task.IsFaulted)
            Log.Warning("Exception in task: " + (task.Exception?.InnerException ?? task.Exception), SceneObject);
        request.CancellationTokenSource?.Dispose();
        request.CancellationTokenSource = null;
        list.RemoveAt(index);
        if (request.Agent.IsAlive()) CallBack(request);
        return true;
    }

    private void StartRequest(ProcessQueue request, bool worker)
    {
        request.timeStarted = Time.Now;
        request.CancellationTokenSource = new CancellationTokenSource();
        try
        {
            request.Task = (worker ? Process!.ProcessWorker(this, request) : Process!.Process(this, request)) ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            // A strategy that fails before its first wait ends its request like a failed task.
            request.Task = Task.FromException(e);
        }
    }

    // A destroyed agent is served no longer: its strategy is asked to stop, and nobody is called back.
    private static void CancelOrphan(ProcessQueue request)
    {
        if (request.CancellationTokenSource is { IsCancellationRequested: false } source) source.Cancel();
    }

    private void CallBack(ProcessQueue request)
    {
        try
        {
            request.Callback?.Invoke(request.Agent!);
        }
        catch (Exception e)
        {
            // One faulty callback must not end the loop that serves every later request.
            Log.Exception(e, this);
        }
    }

    private async Task ServePlayer(Player player, ProcessType processType)
    {
        var state = StateOf(processType);
        var stats = ControllerGame.Level?.Stats;
        stats?.Set(state, Id, true);
        var source = new CancellationTokenSource();
        _playerCancellationToken = source;
        try
        {
            await Process!.ProcessPlayer(this, player, processType, source.Token);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Warning("Exception in task: " + e, SceneObject);
        }
        finally
        {
            // Without this clean-up a failed service would refuse the player here for the rest of the session.
            source.Dispose();
            if (ReferenceEquals(_playerCancellationToken, source)) _playerCancellationToken = null;
            stats?.Set(state, Id, false);
        }
    }

    private static Stats.StateType StateOf(ProcessType processType) => processType switch
    {
        ProcessType.COLLECT => Stats.StateType.GATHERING,
        ProcessType.DEPOSIT => Stats.StateType.DROPPING,
        ProcessType.ACTION => Stats.StateType.ACTION,
        _ => Stats.StateType.NONE,
    };

    /// <summary>Drops every request without calling anyone back and stops the player's service with the station.</summary>
    private void DropRequests()
    {
        CancelStarted(QueueProcessWorker);
        QueueProcessWorker.Clear();
        CancelStarted(QueueProcess);
        QueueProcess.Clear();
        _playerCancellationToken?.Cancel();
    }

    private static void CancelStarted(List<ProcessQueue> list)
    {
        for (var i = 0; i < list.Count; i++) list[i].CancellationTokenSource?.Cancel();
    }
}
