using System.Numerics;

namespace Engine.Animation;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

/// <summary>Turns a bone (the head) so its aim axis points at a target, or at the main camera, within a maximum angle.</summary>
public class LookAtConstraint : RigConstraint
{
    public string Bone = "Head";
    public Transform? Target;
    /// <summary>Without a target, look at the main camera.</summary>
    public bool TargetMainCamera;
    /// <summary>The bone's local axis that should point at the target.</summary>
    public Vector3 AimAxis = Vector3.UnitZ;
    /// <summary>Degrees the bone may turn away from its animated direction.</summary>
    public float MaxAngle = 70f;

    private readonly Dictionary<string, Transform?> _cache = new();

    internal override void CollectBones(Transform root, List<Transform> into)
    {
        if (FindBone(root, Bone, _cache) is { } t) into.Add(t);
    }

    internal override void Apply(Transform root, float weight)
    {
        var bone = FindBone(root, Bone, _cache);
        var target = Target.IsAlive() ? Target : TargetMainCamera ? Camera.Main?.Transform : null;
        if (bone is null || target is null) return;
        var rotation = bone.Rotation;
        var aim = Vector3.Transform(AimAxis, rotation);
        var to = target.Position - bone.Position;
        if (to.LengthSquared() < 1e-10f || aim.LengthSquared() < 1e-10f) return;
        to = Vector3.Normalize(to);
        aim = Vector3.Normalize(aim);
        var turn = EulerMath.FromToRotation(aim, to);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(aim, to), -1f, 1f)) * 180f / MathF.PI;
        var limit = angle <= MaxAngle || angle < 1e-4f ? 1f : MaxAngle / angle;
        turn = Quaternion.Slerp(Quaternion.Identity, turn, limit * weight);
        bone.Rotation = turn * rotation;
    }
}
