using Engine;

namespace Vantrel.Idle;

/// <summary>An authorable event with an agent and a flag.</summary>
[Serializable]
public class AgentBoolEvent : GameEvent<Agent, bool>
{
}
