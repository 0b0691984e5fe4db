namespace Engine.Animation;

using Engine.Core;
using Engine.Scene;

/// <summary>The root of a bone hierarchy (plain child objects): finds bones by name or by human bone.</summary>
public class Skeleton : Component
{
    public List<SkeletonBone> Bones = new();

    private readonly Dictionary<string, Transform> _byName = new();

    /// <summary>The bone mapped to a human bone, or null.</summary>
    public Transform? GetBone(HumanBone bone)
    {
        if (bone == HumanBone.None) return null;
        foreach (var b in Bones)
            if (b.Human == bone) return Find(b.Name);
        return null;
    }

    /// <summary>The first object named so in this hierarchy (this object first, depth-first, inactive included).</summary>
    public Transform? Find(string name)
    {
        if (_byName.TryGetValue(name, out var t) && t.IsAlive() && t.IsChildOf(Transform) && t.SceneObject.Name == name) return t;
        var found = FindByName(Transform, name);
        if (found is null) _byName.Remove(name);
        else _byName[name] = found;
        return found;
    }

    /// <summary>Depth-first search by object name under a root, the root included.</summary>
    public static Transform? FindByName(Transform root, string name)
    {
        if (root.SceneObject.Name == name) return root;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var found = FindByName(root.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }
}
