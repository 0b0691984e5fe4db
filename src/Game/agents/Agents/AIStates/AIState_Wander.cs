using Engine;

namespace Vantrel.Idle;

/// <summary>A walk to a random place of the world's wander area.</summary>
public class AIState_Wander : AIStateStroll
{
    // The place the first walk writes into; later walks rewrite the one they kept.
    private readonly PosDir _place = new();

    public AIState_Wander(AIState? nextState, bool turnOnEnd) : base(nextState, turnOnEnd)
    {
    }

    /// <summary>Makes a kept wander ready for another plan, as a new one would be.</summary>
    public AIState_Wander Set(AIState? nextState, bool turnOnEnd)
    {
        Reset(nextState, turnOnEnd);
        return this;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        destinationReached = false;
        if (agent.Agent is not { } body) return;
        ListenForArrival(body);
        var place = targetPosDir ?? _place;
        var manager = ControllerGame.AgentManager;
        if (manager.IsAlive() && manager!.GetWanderDestination(ref place, true))
        {
            targetPosDir = place;
            body.MoveTo(place.position, 0f);
            return;
        }
        Log.Warning(string.Format(AIState_WorkerWalkUpTo.CannotTravel, ToString(), "", nextState?.ToString() ?? ""), body);
        destinationReached = true;
        nextState ??= new AIState_Decision();
    }
}
