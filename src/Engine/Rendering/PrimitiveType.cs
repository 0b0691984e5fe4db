namespace Engine.Rendering;

/// <summary>The built-in mesh shapes. Each is centred on its origin and fits a 1x1x1 box (the capsule is 2 tall).</summary>
public enum PrimitiveType
{
    Custom = 0,
    Box = 1,
    Cylinder = 2,
    Cone = 3,
    Sphere = 4,
    Capsule = 5,
    Plane = 6,
    RoundedBox = 7,
    Quad = 8,
}
