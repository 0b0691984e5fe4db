using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A short stroll to a random walkable point near a place.</summary>
public class AIState_WalkNearby : AIStateStroll
{
    public AIState_WalkNearby(Vector3 position, float radius, AIState? nextState, bool turnOnEnd) : base(nextState, turnOnEnd)
    {
        var offset = Rng.InsideUnitCircle * radius;
        var point = new Vector3(position.X + offset.X, position.Y, position.Z + offset.Y);
        if (Nav.NearestWalkable(point, out var node) && node.Walkable) point = node.Position;
        targetPosDir = new PosDir(point);
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        destinationReached = false;
        if (agent.Agent is not { } body) return;
        ListenForArrival(body);
        body.MoveTo(targetPosDir!.position, 0f);
    }
}
