using System.Numerics;

namespace Engine.Animation;

/// <summary>A constraint: "RotationOffset" (Bones, Offsets), "ChainBend" (Bones, Axis, Angle) or "LookAt" (Bone, AimAxis, MaxAngle, TargetMainCamera).</summary>
public sealed class RigConstraintDescription
{
    public string Type = "";
    public List<string> Bones = new();
    public List<Vector3> Offsets = new();
    public Vector3 Axis = Vector3.UnitX;
    public float Angle;
    public string Bone = "";
    public Vector3 AimAxis = Vector3.UnitZ;
    public float MaxAngle = 70f;
    public bool TargetMainCamera;
}
