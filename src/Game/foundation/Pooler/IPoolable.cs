using Engine;

namespace Vantrel.Utils;

/// <summary>The contract of an object the pooler hands out and takes back.</summary>
public interface IPoolable
{
    Pooler.PoolableConfig PoolableConfig { get; }

    /// <summary>Attaches the object to a tracker, or detaches it with null.</summary>
    Pooler.PoolableTracker? PoolableTracker { set; }

    /// <summary>The key of the pool that made the object; empty when the pooler did not make it.</summary>
    string PoolKey { get; set; }

    /// <summary>True while the object waits in its pool.</summary>
    bool IsPooled { get; set; }

    SceneObject? SceneObject { get; }

    string Name { get; }

    /// <summary>Gives the object back to its pool.</summary>
    void Destroy();
}
