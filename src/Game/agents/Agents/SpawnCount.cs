using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A count rule: how many of a spawner's agents may be in the world at once, and how long between arrivals.</summary>
[Serializable]
public class SpawnCount
{
    public string? guid = Guid.NewGuid().ToString();
    public ConsumeType Consume = ConsumeType.NONE;
    public List<Requirement>? Requirements;
    public int MaxCount;
    public Range NextSpawnInterval = new(-1f, -1f, true);
    public float timeExecuted = -1f;
    [NotContent] public bool IsConsumed;
    [NotContent] public bool HasPassedInLastPoll;

    public bool IsPassed(Stats? stats) =>
        Requirement.AllPassed(Requirements, stats, timeExecuted, Requirement.EvaluatorSource.SPAWNER);
}
