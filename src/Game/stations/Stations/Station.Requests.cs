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

    /// <summary>Starts serving the guests' requests; the loop comes with the serving strategies.</summary>
    public void TryToProcess()
    {
    }

    /// <summary>Starts serving the workers' and trucks' requests; the loop comes with the serving strategies.</summary>
    public void TryToProcessWorker()
    {
    }
}
