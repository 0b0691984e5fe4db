using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The writer who signs at just-in-time stations: how long and how much it signs before it is done.</summary>
public class AgentDefinitionWriter : AgentDefinition
{
    public float signingTime = 10f;
    public RangeInt signingCount = new(0, false);
    public bool ClientsLeaveOnDeactivation = true;
}
