namespace Engine.Particles;

/// <summary>Where particles are born and which way they leave; cone and box emit along the system's local up (+Y).</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in random directions.</summary>
    Point = 0,
    /// <summary>Inside a sphere of the radius, outward.</summary>
    Sphere = 1,
    /// <summary>On a disc of the radius, within the angle of the up axis.</summary>
    Cone = 2,
    /// <summary>Inside a box of the size, up.</summary>
    Box = 3,
}
