namespace Engine.Animation;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Scene;

/// <summary>A bone constraint; it changes bones' local rotations on top of the animated pose.</summary>
public abstract class RigConstraint : Component
{
    /// <summary>Multiplies the layer's weight.</summary>
    public float Weight = 1f;

    /// <summary>Adds the bones this constraint rotates (found by name under the rig root).</summary>
    internal abstract void CollectBones(Transform root, List<Transform> into);

    /// <summary>Rotates the bones by a weight in 0..1.</summary>
    internal abstract void Apply(Transform root, float weight);

    /// <summary>Resolves bone names once; a name that is not found is logged once and skipped.</summary>
    protected Transform? FindBone(Transform root, string name, Dictionary<string, Transform?> cache)
    {
        if (cache.TryGetValue(name, out var t) && (t is null || t.IsAlive())) return t;
        t = Skeleton.FindByName(root, name);
        if (t is null) Log.Warning($"{this}: no bone {name} under {root.SceneObject.Name}", this);
        cache[name] = t;
        return t;
    }
}
