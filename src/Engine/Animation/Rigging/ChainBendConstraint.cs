using System.Numerics;

namespace Engine.Animation;

using Engine.Scene;

/// <summary>Bends a chain of bones (a spine) by a total angle about a local axis, shared evenly along the chain.</summary>
public class ChainBendConstraint : RigConstraint
{
    public List<string> Bones = new();
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>Degrees over the whole chain.</summary>
    public float Angle;

    private readonly Dictionary<string, Transform?> _cache = new();

    internal override void CollectBones(Transform root, List<Transform> into)
    {
        foreach (var name in Bones)
            if (FindBone(root, name, _cache) is { } t) into.Add(t);
    }

    internal override void Apply(Transform root, float weight)
    {
        if (Bones.Count == 0 || Axis.LengthSquared() < 1e-12f) return;
        var step = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), Angle * weight / Bones.Count * MathF.PI / 180f);
        foreach (var name in Bones)
        {
            var bone = FindBone(root, name, _cache);
            if (bone is not null) bone.LocalRotation = bone.LocalRotation * step;
        }
    }
}
