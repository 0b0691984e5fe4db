namespace Engine;

/// <summary>The primitive a rig part is drawn as.</summary>
public enum PartShape
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
}
