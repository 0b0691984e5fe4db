using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Helpers the walking states share: copying a place the line may refresh, and facing a place.</summary>
internal static class AIStatePlaces
{
    /// <summary>The line refreshes its answers in place, so a state keeps its own copy of where it walked to.</summary>
    public static PosDir CopyInto(PosDir? into, PosDir from)
    {
        into ??= new PosDir();
        into.productRotation = from.productRotation;
        into.position = from.position;
        into.rotation = from.rotation;
        into.scale = from.scale;
        into.queueIndex = from.queueIndex;
        into.inQueueFront = from.inQueueFront;
        into.Slot = from.Slot;
        return into;
    }

    /// <summary>Turns the agent towards the place's rotation applied to the forward axis.</summary>
    public static void Face(Agent? agent, PosDir? place)
    {
        if (!agent.IsAlive() || place is null) return;
        var rotation = place.rotation == default ? Quaternion.Identity : place.rotation;
        agent!.TurnTo(Vector3.Transform(Vector3.UnitZ, rotation));
    }

    public static string Label(string name, AIState? next) => next is null ? name : name + "->" + next;
}
