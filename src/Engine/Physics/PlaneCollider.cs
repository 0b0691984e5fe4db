namespace Engine.Physics;

using Engine.Scene;

/// <summary>An endless one-sided plane through the object along its up axis: everything below it is pushed above.</summary>
public class PlaneCollider : Collider
{
    public override ColliderShape GetShape()
    {
        var t = Transform;
        return ColliderShape.Plane(t.TransformPoint(Center), t.Up);
    }
}
