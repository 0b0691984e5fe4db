using System.Numerics;

namespace Engine.Animation;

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
