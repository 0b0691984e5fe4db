using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a solid contact; the normal points from the other collider towards the receiving side.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
