using Engine;

namespace Vantrel.Idle;

/// <summary>One step of an agent's plan, made afresh for every plan; its timer reads the wall clock.</summary>
public abstract class AIState
{
    public Station? station;
    public DateTime timeEntered;

    public Station? CurrentStation => station;

    /// <summary>Wall-clock time since the state became current; it keeps running while the game is paused.</summary>
    public TimeSpan TimeInState => Clock.UtcNow - timeEntered;

    public abstract void StateEnter(AgentAI agent, AIState? previousState);

    public abstract void StateExit(AgentAI agent, AIState? nextState);

    /// <summary>One frame of the state: the state to go to, or none to stay.</summary>
    public abstract AIState? StateRun(AgentAI agent);

    /// <summary>Ends the state on another agent's behalf.</summary>
    public abstract void StateEnd(AgentAI agent, AgentAI? agentSource);

    public virtual string ToString(AgentAI agent) => ToString();

    public override string ToString() => GetType().Name;
}
