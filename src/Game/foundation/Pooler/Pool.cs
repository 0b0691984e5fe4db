namespace Vantrel.Utils;

/// <summary>One template's pool: the waiting instances (oldest first) and those handed out.</summary>
public class Pool
{
    public string key = "";
    public int maxCount;
    public IPoolable? template;
    public string? resource;
    public Queue<IPoolable> queue = new();
    public HashSet<IPoolable> spawned = new(ReferenceEqualityComparer.Instance);

    public override string ToString() => "Pool " + key + " (resource " + (resource ?? "none") + ")";
}
