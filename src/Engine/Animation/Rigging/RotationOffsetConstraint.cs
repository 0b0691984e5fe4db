using System.Numerics;

namespace Engine.Animation;

using Engine.Scene;

/// <summary>Adds a local rotation (Euler degrees) to each of its bones: a carrying pose with arms forward, a lean.</summary>
public class RotationOffsetConstraint : RigConstraint
{
    public List<string> Bones = new();
    public List<Vector3> Offsets = new();

    private readonly Dictionary<string, Transform?> _cache = new();

    internal override void CollectBones(Transform root, List<Transform> into)
    {
        foreach (var name in Bones)
            if (FindBone(root, name, _cache) is { } t) into.Add(t);
    }

    internal override void Apply(Transform root, float weight)
    {
        for (var i = 0; i < Bones.Count && i < Offsets.Count; i++)
        {
            var bone = FindBone(root, Bones[i], _cache);
            if (bone is null) continue;
            var offset = Quaternion.Slerp(Quaternion.Identity, EulerMath.FromEuler(Offsets[i]), weight);
            bone.LocalRotation = bone.LocalRotation * offset;
        }
    }
}
