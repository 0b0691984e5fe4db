using Vantrel.Idle;

namespace Game.Bench;

/// <summary>Queues at the station it was given, gathering its order, and is served there for good; turned away by a full line it wanders, snoozes and comes back.</summary>
public sealed class GatherQueueAI : AgentAI
{
    public string? DeskId;
    private AIState_Queue? _queue;
    private AIState_Process? _process;

    public override void NewDecision()
    {
        var desk = ControllerGame.StationManager?.GetStation(DeskId);
        _process = (_process ??= new AIState_Process(null, Station.ProcessType.COLLECT)).Set(desk, Station.ProcessType.COLLECT);
        if (Activity != AIActivity.GATHER) Activity = AIActivity.GATHER;
        GoToState((_queue ??= new AIState_Queue(null, null)).Set(desk, _process));
    }
}
