using System.Numerics;

namespace Engine;

/// <summary>A rig as data: bones (parents before children), mesh parts bound to bones, and constraint layers.</summary>
public sealed class RigDescription
{
    public string Name = "Rig";
    public List<RigBoneDescription> Bones = new();
    public List<RigPartDescription> Parts = new();
    public List<RigLayerDescription> Layers = new();
}

/// <summary>A bone: its parent bone's name (empty for the rig root), local pose and human meaning.</summary>
public sealed class RigBoneDescription
{
    public string Name = "";
    public string Parent = "";
    public Vector3 Position;
    /// <summary>Euler degrees.</summary>
    public Vector3 Rotation;
    public HumanBone Human = HumanBone.None;
}

/// <summary>A mesh part: a primitive of a size (its full extent, capsules included) and colour at a local offset from its bone.</summary>
public sealed class RigPartDescription
{
    public string Name = "";
    public string Bone = "";
    public PrimitiveType Shape = PrimitiveType.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Position;
    public Vector3 Rotation;
    public Color Color = Color.White;
}

/// <summary>A constraint layer and its constraints.</summary>
public sealed class RigLayerDescription
{
    public string Name = "";
    public float Weight;
    public List<RigConstraintDescription> Constraints = new();
}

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
