using Engine;

namespace Vantrel.Idle;

/// <summary>An effect played during a character change; the show waits for its task.</summary>
public abstract class AgentEffect : Component
{
    public virtual Task Play() => Task.CompletedTask;
}
