using System.Runtime.CompilerServices;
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

        private Task? _task;
        private ValueTask _step;
        private bool _hasStep;

        /// <summary>The strategy's task for this request; none before it starts.</summary>
        public Task? Task
        {
            get
            {
                // Made only for whoever asks: the station itself watches the step and makes no task.
                if (_hasStep)
                {
                    _task = _step.AsTask();
                    _step = default;
                    _hasStep = false;
                }
                return _task;
            }
            set
            {
                _task = value;
                _step = default;
                _hasStep = false;
            }
        }

        internal bool HasStarted => _hasStep || _task is not null;

        internal bool HasEnded => _hasStep ? _step.IsCompleted : _task is { IsCompleted: true };

        internal void Begin(ValueTask step)
        {
            _task = null;
            _step = step;
            _hasStep = true;
        }

        // Every cancelled step reads as this one ended task.
        private static readonly Task s_cancelled = System.Threading.Tasks.Task.FromCanceled(new CancellationToken(true));

        /// <summary>Takes the ended step's outcome: its error, none when it ended normally or was cancelled.</summary>
        internal Exception? End()
        {
            if (!_hasStep)
            {
                if (_task is not { IsFaulted: true } task) return null;
                return task.Exception?.InnerException ?? task.Exception;
            }
            var step = _step;
            _step = default;
            _hasStep = false;
            _task = System.Threading.Tasks.Task.CompletedTask;
            try
            {
                step.GetAwaiter().GetResult();
                return null;
            }
            catch (OperationCanceledException)
            {
                _task = s_cancelled;
                return null;
            }
            catch (Exception e)
            {
                _task = System.Threading.Tasks.Task.FromException(e);
                return e;
            }
        }

        internal CancellationTokenSource TakeSource() => ServiceSources.Take();

        /// <summary>Lets go of the running source: kept for a later service when it was never cancelled, else disposed.</summary>
        internal void ReleaseSource()
        {
            var source = CancellationTokenSource;
            CancellationTokenSource = null;
            if (source is not null) ServiceSources.Give(source);
        }

        /// <summary>Makes a used request as good as new for another agent.</summary>
        internal void Reset(Agent agent, Action<Agent> callback, ProcessType processType)
        {
            Agent = agent;
            ProcessType = processType;
            Callback = callback;
            timeStarted = 0f;
            IsCancelRequested = false;
            CancellationTokenSource = null;
            _task = null;
            _step = default;
            _hasStep = false;
        }
    }

    /// <summary>Seconds a finished request rests before it serves another: whoever still looked at it sees it as it ended.</summary>
    public const float RequestRestSeconds = 2f;

    // Finished requests with the time they finished, oldest first.
    private readonly List<(ProcessQueue Request, float Since)> _spareRequests = new();

    [NotContent] public List<ProcessQueue> QueueProcess = new();
    [NotContent] public List<ProcessQueue> QueueProcessWorker = new();
    private bool _processing;
    private CancellationTokenSource? _playerCancellationToken;
    private bool _workerProcessing;
    private Task? _processingTask;
    private Task? _workerLoop;
    private TaskCompletionSource? _workerRun;
    private bool _workerRunEnded;
    private RequestLoopRest? _workerIdle;
    private Task? _playerTask;
    private ValueTask _playerStep;
    private bool _hasPlayerStep;
    private RequestFrameWait? _frameWait;
    private RequestFrameWait? _workerFrameWait;

    /// <summary>The guest loop's task, none before it started.</summary>
    internal Task? ProcessingTask => _processingTask;

    /// <summary>The worker loop's current run as a task, none before it first started; each run is a task of its own.</summary>
    internal Task? WorkerProcessingTask
    {
        get
        {
            if (_workerLoop is null) return null;
            if (_workerLoop.IsCompleted) return _workerLoop;
            if (_workerRun is null)
            {
                _workerRun = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (_workerRunEnded) _workerRun.SetResult();
            }
            return _workerRun.Task;
        }
    }

    /// <summary>The player's running service, none when the player was never served here.</summary>
    internal Task? PlayerTask
    {
        get
        {
            if (_hasPlayerStep)
            {
                _hasPlayerStep = false;
                var step = _playerStep;
                _playerStep = default;
                if (step.IsCompleted)
                {
                    // The service logs its own faults and never throws.
                    step.GetAwaiter().GetResult();
                    _playerTask = Task.CompletedTask;
                }
                else _playerTask = step.AsTask();
            }
            return _playerTask;
        }
    }

    /// <summary>Whether the player's service runs here.</summary>
    internal bool IsPlayerProcessing => _playerCancellationToken is not null;

    public void AddToProcessQueue(Agent agent, Action<Agent> callback, ProcessType processType)
    {
        using var scope = StationAllocations.Measure();
        if (IsDestroyed || !agent.IsAlive()) return;
        var list = RequestsOf(agent);
        if (IndexOfRequest(list, agent) >= 0) return;
        list.Add(NewRequest(agent, callback, processType));
        if (agent.AgentType == AgentType.WORKER) TryToProcessWorker();
    }

    /// <summary>Stops a running request at its strategy's next check, or marks a waiting one to be dropped unstarted.</summary>
    public void CancelProcessing(Agent agent)
    {
        using var scope = StationAllocations.Measure();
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
        using var scope = StationAllocations.Measure();
        if (Queue.IsAlive()) Queue!.QueueExited(agent);
        Forget(QueueProcess, agent);
        Forget(QueueProcessWorker, agent);
    }

    private void Forget(List<ProcessQueue> list, Agent agent)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var request = list[i];
            if (!ReferenceEquals(request.Agent, agent)) continue;
            if (!request.HasStarted)
            {
                list.RemoveAt(i);
                Recycle(request);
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
        _workerRun?.TrySetResult();
        _workerRun = null;
        _workerRunEnded = false;
        // The loop is made once and rests between runs, so a run costs nothing; it goes on at once, within this call.
        if (_workerIdle is { } idle) idle.Resume();
        else _workerLoop = Tasks.Run(ProcessingWorker, this);
    }

    /// <summary>Begins serving the player while it stands in the work area; a service already running refuses a second one.</summary>
    public void ProcessPlayer(Player player, ProcessType processType)
    {
        using var scope = StationAllocations.Measure();
        if (IsDestroyed || !Process.IsAlive() || _playerCancellationToken is not null) return;
        // The last service has ended (its source is cleared): taking its outcome gives its step back for reuse.
        if (_hasPlayerStep) _ = PlayerTask;
        _playerStep = ServePlayer(player, processType);
        _hasPlayerStep = true;
        _playerTask = null;
    }

    public void ProcessPlayerEnd(Player player) => _playerCancellationToken?.Cancel();

    private ProcessQueue NewRequest(Agent agent, Action<Agent> callback, ProcessType processType)
    {
        if (_spareRequests.Count > 0 && Time.Now - _spareRequests[0].Since >= RequestRestSeconds)
        {
            var request = _spareRequests[0].Request;
            _spareRequests.RemoveAt(0);
            request.Reset(agent, callback, processType);
            return request;
        }
        return new ProcessQueue { Agent = agent, ProcessType = processType, Callback = callback };
    }

    private void Recycle(ProcessQueue request) => _spareRequests.Add((request, Time.Now));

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

    // One run after another: a run ends after a pass that leaves the list empty, and the loop rests till the next.
    private async Task ProcessingWorker()
    {
        var frame = _workerFrameWait ??= new RequestFrameWait(this);
        var idle = new RequestLoopRest();
        try
        {
            while (true)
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
                _workerProcessing = false;
                _workerRunEnded = true;
                _workerRun?.TrySetResult();
                _workerIdle = idle;
                await idle;
                _workerIdle = null;
            }
        }
        finally
        {
            _workerProcessing = false;
            _workerIdle = null;
        }
    }

    /// <summary>Drops a cancelled or orphaned waiting request, or starts it; false when the request left the list.</summary>
    private bool VisitBeforeFrame(List<ProcessQueue> list, int index, bool worker)
    {
        var request = list[index];
        var agentGone = !request.Agent.IsAlive();
        if (!request.HasStarted && (request.IsCancelRequested || agentGone))
        {
            list.RemoveAt(index);
            if (!agentGone) CallBack(request);
            Recycle(request);
            return false;
        }
        if (!request.HasStarted) StartRequest(request, worker);
        else if (agentGone) CancelOrphan(request);
        return true;
    }

    /// <summary>Finishes the request when its task has ended; true when it left the list.</summary>
    private bool VisitAfterFrame(List<ProcessQueue> list, int index, bool worker)
    {
        if (index >= list.Count) return true;
        var request = list[index];
        if (!request.HasEnded) return false;
        var error = request.End();
        if (worker && error is not null) Log.Warning("Exception in task: " + error, SceneObject);
        request.ReleaseSource();
        list.RemoveAt(index);
        if (request.Agent.IsAlive()) CallBack(request);
        Recycle(request);
        return true;
    }

    private void StartRequest(ProcessQueue request, bool worker)
    {
        request.timeStarted = Time.Now;
        request.CancellationTokenSource = request.TakeSource();
        try
        {
            request.Begin(worker ? Process!.ServeWorker(this, request) : Process!.ServeRequest(this, request));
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
            // The agent's answer (its next decision) is the agent's own work.
            using var outside = StationAllocations.Outside();
            request.Callback?.Invoke(request.Agent!);
        }
        catch (Exception e)
        {
            // One faulty callback must not end the loop that serves every later request.
            Log.Exception(e, this);
        }
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask ServePlayer(Player player, ProcessType processType)
    {
        var state = StateOf(processType);
        var stats = ControllerGame.Level?.Stats;
        stats?.Set(state, Id, true);
        var source = ServiceSources.Take();
        _playerCancellationToken = source;
        try
        {
            var process = Process!;
            await process.ServePlayer(this, player, processType, source.Token).ConfigureAwait(!process.EndsPlayerServiceAtOnce);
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
            if (ReferenceEquals(_playerCancellationToken, source)) _playerCancellationToken = null;
            ServiceSources.Give(source);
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

/// <summary>
/// The cancellation sources of the stations' services, shared by every station: one whose service ended uncancelled is
/// reset and kept for the next service; a cancelled one cannot be, so only then is a new one made in its place.
/// </summary>
internal static class ServiceSources
{
    // More than a crowd's services at once; past it an ended source is simply let go.
    private const int SpareMax = 256;

    // Per thread, as each game (and each test host) runs its frames on its own one.
    [ThreadStatic] private static Stack<CancellationTokenSource>? t_spare;

    public static CancellationTokenSource Take() => t_spare is { Count: > 0 } spare ? spare.Pop() : new CancellationTokenSource();

    public static void Give(CancellationTokenSource source)
    {
        var spare = t_spare ??= new Stack<CancellationTokenSource>();
        if (spare.Count < SpareMax && source.TryReset()) spare.Push(source);
        else source.Dispose();
    }
}
