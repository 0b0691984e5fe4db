using System.Numerics;

namespace Engine.Physics;

using Engine.Scene;

/// <summary>
/// A solid contact reported to dynamic bodies and what they touch. The instance is reused: read it during the
/// callback, do not keep it.
/// </summary>
public sealed partial class Collision
{
    internal readonly List<ContactPoint> ContactList = new();

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this side relative to the other at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The total impulse the contact applied this step.</summary>
    public Vector3 Impulse { get; internal set; }

    public IReadOnlyList<ContactPoint> Contacts => ContactList;
}
