using Engine;

namespace Vantrel.Idle;

/// <summary>Chases protestors that carry signs, takes the signs on contact and throws them away at the trash station.</summary>
public class AgentAIBouncer : AgentAI
{
    public StationTag? stationTagTrash;
    public ProductDef? targetProduct;
    [NotContent] public int snoozeCount;

    [NotContent] private AgentManager? _agentManager;
    [NotContent] private Action? _onSnoozeEnd;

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
        if (Activity != AIActivity.COMPLETE && Activity != AIActivity.ACTION) WorkerOrders.SetUp(this, agent, targetProduct);
        switch (Activity)
        {
            case AIActivity.SNOOZE:
            {
                _onSnoozeEnd ??= OnSnoozeEnd;
                var snooze = new AIState_Snooze(_onSnoozeEnd);
                GoToState(snoozeCount == 0 ? new AIState_WalkNearby(agent.Transform.Position, 2f, snooze, false) : snooze);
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
                GoToState(new AIState_WorkerWalkTo(trash, new AIState_Process(trash, Station.ProcessType.DEPOSIT)));
                break;
            }
            case AIActivity.GATHER:
                Gather(agent);
                break;
            default:
                Activity = AIActivity.SNOOZE;
                NewDecision();
                break;
        }
    }

    public void Bailout()
    {
        var agent = Agent;
        if (agent is null) return;
        if (agent.Carry.IsAlive()) agent.Carry!.DestroyProducts();
        agent.Order = null;
        Activity = AIActivity.GATHER;
        NewDecision();
    }

    private void Gather(Agent agent)
    {
        var carry = agent.Carry.IsAlive() ? agent.Carry : null;
        var missing = agent.Order?.GetMissingProduct(carry?.Products);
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
            if (!ReferenceEquals(other.Carry.GetTopProduct(), targetProduct)) continue;
            GoToState(new AIState_WorkerWalkUpTo(other));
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
