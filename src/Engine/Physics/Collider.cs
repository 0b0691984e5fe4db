namespace Engine;

/// <summary>Base of the physics colliders (box, sphere, capsule, plane).</summary>
public abstract partial class Collider : Component
{
}
