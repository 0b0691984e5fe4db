using Engine;
using Vantrel.Idle;

/// <summary>An authorable event with an agent activity argument.</summary>
[Serializable]
public class ActivityEvent : GameEvent<AgentAI.AIActivity>
{
}
