using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Follows another agent and hands it what its order still lacks.</summary>
public class AIState_WorkerWalkUpTo : AIState
{
    public const float HandOverDistance = 1.5f;
    public const float HandOverSpacing = 0.06f;
    public const string CannotTravel = "#Agent# {0}: Cannot travel. Target={1}, NextState={2})";

    // The same words every time a followed guest is gone: made once, not at every loss.
    private static readonly string LostTarget = string.Format(CannotTravel, "WorkerWalkUpTo", "", "");

    public Agent? target;
    public AIState? nextState;

    public AIState_WorkerWalkUpTo(Agent? agent) => target = agent;

    /// <summary>Makes a kept walk ready for another plan, as a new one would be.</summary>
    public AIState_WorkerWalkUpTo Set(Agent? agent)
    {
        target = agent;
        nextState = null;
        return this;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
    }

    public override AIState? StateRun(AgentAI agent)
    {
        if (nextState is null) WalkStep(agent);
        return nextState;
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
        target = null;
        this.nextState = null;
        if (agent.Agent.IsAlive()) agent.Agent!.MoveStop();
    }

    public override void StateEnd(AgentAI agent, AgentAI? agentSource) => target = null;

    public override string ToString() => AIStatePlaces.Label("WorkerWalkUpTo", nextState);

    private void WalkStep(AgentAI agent)
    {
        var walker = agent.Agent;
        if (walker is null) return;
        // A guest resting in the registry's pool has left as surely as a destroyed one.
        if (!target.IsAlive() || !target!.SceneObject.ActiveInHierarchy)
        {
            Log.Warning(LostTarget, walker);
            nextState = Decision();
            return;
        }
        var goal = target!.Transform.Position;
        walker.MoveTo(goal, 0f);
        if (Vector3.Distance(goal, walker.Transform.Position) < HandOverDistance) HandOver(walker, target);
    }

    // The walk always ends in a new decision: one state object for it, however often the walker hands over.
    private AIState_Decision? _decision;

    private AIState_Decision Decision() => _decision ??= new AIState_Decision();

    /// <summary>Gives the reached agent, line by line of its order, what it still lacks from the walker's stack.</summary>
    public void HandOver(Agent walker, Agent reached)
    {
        if (!ReferenceEquals(reached, target)) return;
        if (reached.Order is not { } order)
        {
            // Nothing left to give (a protestor whose signs were taken on contact): the walker decides again.
            nextState = Decision();
            return;
        }
        var n = 0;
        var lines = order.ProductsOrder;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var missing = line.Count - (reached.Carry.IsAlive() ? reached.Carry!.GetProductCount(line.Product) : 0);
            while (missing > 0)
            {
                var product = walker.Carry.IsAlive() ? walker.Carry!.RemoveProduct(line.Product) : null;
                if (product is null) break;
                reached.TransferProduct(product, n * HandOverSpacing);
                n++;
                missing--;
            }
        }
        reached.AgentAI?.NewDecision();
        nextState = Decision();
    }
}
