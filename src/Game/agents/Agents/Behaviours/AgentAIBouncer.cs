/*
 * Turns Activity into a chain of states: each NewDecision hands GoToState the next walk, process
 * or snooze. Without an order, WorkerOrders.SetUp first makes one for targetProduct and sets
 * GATHER. GATHER walks up to a protestor, passes on to DEPOSIT once something is in hand, or to
 * SNOOZE when nobody matches. When a snooze ends, the order is dropped and the search begins
 * again. The signs themselves change hands in BouncerCollision.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>Chases protestors that carry signs, takes the signs on contact and throws them away at the trash station.</summary>
public class AgentAIBouncer : AgentAI
{
    public StationTag? stationTagTrash;
    public ProductDef? targetProduct;
    /// <summary>
    /// Counts snoozes entered in a row; GoToState sets it back to 0 for any other state, strolls
    /// included.
    /// </summary>
    [NotContent] public int snoozeCount;

    private AgentManager? _agentManager;
    private Action? _onSnoozeEnd;
    /// <summary>
    /// The one Order that SetUp refills. agent.Order points to the same object, so it has to be
    /// null before SetUp will write here again.
    /// </summary>
    private Order? _order;
    private readonly KeptStates<AIState_WorkerWalkTo> _walks = new();
    private readonly KeptStates<AIState_Process> _processes = new();
    private readonly KeptStates<AIState_Snooze> _snoozes = new();
    private readonly KeptStates<AIState_WalkNearby> _strolls = new();
    private readonly KeptStates<AIState_WorkerWalkUpTo> _walkUps = new();

    public AgentManager? AgentManager
    {
        get
        {
            if (!_agentManager.IsAlive()) _agentManager = ControllerGame.AgentManager;
            return _agentManager;
        }
    }

    public override void GoToState(AIState? nextState)
    {
        snoozeCount = nextState is AIState_Snooze ? snoozeCount + 1 : 0;
        base.GoToState(nextState);
    }

    public override void NewDecision()
    {
        var agent = Agent;
        if (agent is null) return;
        if (Activity != AIActivity.COMPLETE && Activity != AIActivity.ACTION) WorkerOrders.SetUp(this, agent, targetProduct, ref _order);
        switch (Activity)
        {
            case AIActivity.SNOOZE:
            {
                _onSnoozeEnd ??= OnSnoozeEnd;
                var snooze = _snoozes.Take(this, static () => new AIState_Snooze(null)).Set(_onSnoozeEnd);
                // Only a count of 0 puts a stroll before the snooze; at 1 or more the bouncer
                // snoozes where it stands.
                GoToState(snoozeCount == 0
                    ? _strolls.Take(this, static () => new AIState_WalkNearby()).Set(agent.Transform.Position, 2f, snooze, false)
                    : snooze);
                break;
            }
            case AIActivity.DEPOSIT:
            {
                var trash = ControllerGame.StationManager?.GetStation(stationTagTrash, null);
                if (trash is null)
                {
                    Bailout();
                    return;
                }
                var process = _processes.Take(this, static () => new AIState_Process(null, Station.ProcessType.UNDEFINED)).Set(trash, Station.ProcessType.DEPOSIT);
                GoToState(_walks.Take(this, static () => new AIState_WorkerWalkTo()).Set(trash, process));
                break;
            }
            case AIActivity.GATHER:
                Gather(agent);
                break;
            default:
                Activity = AIActivity.SNOOZE;
                // The second pass cannot land here again, since it meets SNOOZE, or GATHER if
                // SetUp has just made an order.
                NewDecision();
                break;
        }
    }

    public void Bailout() => WorkerOrders.StartOver(this);

    private void Gather(Agent agent)
    {
        var carry = agent.Carry.IsAlive() ? agent.Carry : null;
        var missing = agent.Order?.GetMissingProduct(carry?.Products);
        // One sign in hand is enough to go to the trash, even when the order asks for more.
        if (missing is null || (carry is not null && carry.TotalProductCount > 0))
        {
            Activity = AIActivity.DEPOSIT;
            NewDecision();
            return;
        }
        var people = AgentManager?.People;
        for (var i = 0; people is not null && i < people.Count; i++)
        {
            var other = people[i];
            if (!other.IsAlive() || other.AgentAI is not AgentAIProtestor) continue;
            if (!other.Carry.IsAlive() || other.Carry!.TotalProductCount <= 0) continue;
            // Only the top of the stack is compared, and the first match in list order is taken,
            // even if another protestor is nearer.
            if (!ReferenceEquals(other.Carry.GetTopProduct(), targetProduct)) continue;
            GoToState(_walkUps.Take(this, static () => new AIState_WorkerWalkUpTo(null)).Set(other));
            return;
        }
        Activity = AIActivity.SNOOZE;
        NewDecision();
    }

    private void OnSnoozeEnd()
    {
        if (Agent is not { } agent) return;
        agent.Order = null;
        Activity = AIActivity.GATHER;
        NewDecision();
    }
}
