using System.Numerics;

namespace Engine.Particles;

using Engine.Core;

/// <summary>One live particle, in the system's simulation space (screen pixels for a screen-space system).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds lived and the seconds it lives in all.</summary>
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    /// <summary>Degrees about the view axis (billboards and confetti spin by it).</summary>
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
