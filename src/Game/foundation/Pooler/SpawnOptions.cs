using System.Numerics;

namespace Vantrel.Utils;

/// <summary>How a spawned object is placed; the default is local, at the parent's origin, unrotated.</summary>
public struct SpawnOptions
{
    public bool WorldSpace;
    public Vector3 position;

    /// <summary>The all-zero default reads as identity.</summary>
    public Quaternion rotation;

    /// <summary>When no part holds the key, try to build a pool from a loadable resource named by the key.</summary>
    public bool tryLoadFromResources;

    public SpawnOptions(bool worldSpace, Vector3 position, Quaternion rotation, bool tryLoadFromResources = false)
    {
        WorldSpace = worldSpace;
        this.position = position;
        this.rotation = rotation;
        this.tryLoadFromResources = tryLoadFromResources;
    }
}
