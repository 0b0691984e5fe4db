using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>What every walker has: its kind record, and whether it stands paused.</summary>
public abstract class AgentBase : Poolable
{
    public AgentDefinition? Definition;

    public abstract bool IsPaused { get; }
}
