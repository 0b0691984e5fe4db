/*
 * Carries a ray's nearest hit; on a default value, as after a miss, Rigidbody is null, while
 * Transform needs a non-null Collider.
 */
using System.Numerics;

namespace Engine.Physics;

using Engine.Scene;

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}
