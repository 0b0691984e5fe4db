using System.Numerics;

namespace Engine.Cameras;

using Engine.Core;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// A shot the camera director can take: a priority, a follow target (with an offset, or framed at a distance), an
/// optional look-at target, a field of view and the blend time used when the director blends to it.
/// </summary>
public class VirtualCamera : Component
{
    public int Priority = 10;
    public Transform? Follow;
    public Transform? LookAt;
    public CameraBody Body = CameraBody.Framing;
    public Vector3 FollowOffset = new(0, 10, -10);
    /// <summary>Framing: how far the camera stands back from the tracked point.</summary>
    public float CameraDistance = 10f;
    /// <summary>Added to the target's position to get the tracked point.</summary>
    public Vector3 TrackedObjectOffset;
    public float FieldOfView = 50f;
    /// <summary>Seconds the director takes to blend to this camera (ease in-out); 0 cuts.</summary>
    public float BlendTime = 1f;

    /// <summary>Orders cameras of equal priority: the one enabled last wins.</summary>
    internal long ActivationStamp;

    protected internal override void OnEnable() => Runtime.Current.Service<CameraSystem>().Add(this);

    protected internal override void OnDisable() => Runtime.Current.Service<CameraSystem>().Remove(this);

    /// <summary>Moves this camera's transform to its shot for this frame.</summary>
    internal void UpdateShot()
    {
        var follow = Follow.IsAlive() ? Follow : null;
        var look = LookAt.IsAlive() ? LookAt : null;
        if (look is not null)
        {
            var aim = look.Position + TrackedObjectOffset;
            if (follow is not null && Body == CameraBody.Offset) Transform.Position = follow.Position + FollowOffset;
            var from = Transform.Position;
            Transform.Rotation = EulerMath.LookRotation(aim - from, Vector3.UnitY, Transform.Rotation);
        }
        if (follow is null) return;
        switch (Body)
        {
            case CameraBody.Offset:
                Transform.Position = follow.Position + FollowOffset;
                break;
            case CameraBody.Framing:
                Transform.Position = follow.Position + TrackedObjectOffset - Transform.Forward * CameraDistance;
                break;
        }
    }
}
