using System.Numerics;

namespace Engine.Animation;

using Engine.Core;
using Engine.Rendering;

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
