using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A short stroll to a random walkable point near a place.</summary>
public class AIState_WalkNearby : AIStateStroll
{
    /// <summary>A stroll to be armed with <see cref="Set"/>.</summary>
    internal AIState_WalkNearby() : base(null, false)
    {
    }

    public AIState_WalkNearby(Vector3 position, float radius, AIState? nextState, bool turnOnEnd) : base(nextState, turnOnEnd) =>
        Aim(position, radius);

    /// <summary>Makes a kept stroll ready for another plan, as a new one would be.</summary>
    public AIState_WalkNearby Set(Vector3 position, float radius, AIState? nextState, bool turnOnEnd)
    {
        Reset(nextState, turnOnEnd);
        Aim(position, radius);
        return this;
    }

    private void Aim(Vector3 position, float radius)
    {
        var offset = Rng.InsideUnitCircle * radius;
        var point = new Vector3(position.X + offset.X, position.Y, position.Z + offset.Y);
        if (Nav.NearestWalkable(point, out var node) && node.Walkable) point = node.Position;
        if (targetPosDir is null)
        {
            targetPosDir = new PosDir(point);
            return;
        }
        targetPosDir.position = point;
        targetPosDir.rotation = default;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        destinationReached = false;
        if (agent.Agent is not { } body) return;
        ListenForArrival(body);
        body.MoveTo(targetPosDir!.position, 0f);
    }
}
