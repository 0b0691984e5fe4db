using Engine;

namespace Vantrel.Idle;

/// <summary>A walking agent of the world, as the stations see it: its kind and its definition.</summary>
public class Agent : Component
{
    public AgentType AgentType;
    public AgentDefinition? Definition;
}
