using Engine;

namespace Vantrel.Idle;

/// <summary>Marks the object of an agent template that holds its carried stack.</summary>
public class AgentCarryHolder : Component
{
}
