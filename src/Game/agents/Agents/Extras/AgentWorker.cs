namespace Vantrel.Idle;

/// <summary>The body of a hired worker; worker templates carry it instead of a plain agent.</summary>
public class AgentWorker : Agent
{
}
