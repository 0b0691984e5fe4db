using Engine;

namespace Vantrel.Idle;

/// <summary>An authorable event with an agent.</summary>
[Serializable]
public class AgentEvent : GameEvent<Agent>
{
}
