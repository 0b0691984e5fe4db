using Engine;

namespace Vantrel.Idle;

/// <summary>Leaves the world: the agent goes from the registry and its object is destroyed.</summary>
public class AIState_Exit : AIState
{
    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        if (agent.Agent is { } body) Remove(body);
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
    }

    public override AIState? StateRun(AgentAI agent) => null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }

    public override string ToString() => "[Exit]";

    /// <summary>Takes the agent out through the world's registry; without one, its object is simply destroyed.</summary>
    internal static void Remove(Agent agent)
    {
        var manager = ControllerGame.AgentManager;
        if (manager.IsAlive()) manager!.DestroyAgent(agent);
        else if (agent.IsAlive()) SceneObject.Destroy(agent.SceneObject);
    }
}
