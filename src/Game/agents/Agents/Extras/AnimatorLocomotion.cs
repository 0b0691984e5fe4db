using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Feeds the animator the ground speed of its object, and keeps it on a terrain when there is one.</summary>
public class AnimatorLocomotion : Component
{
    public const string ParamSpeed = "speed";

    public Animator? animator;
    // The ground the animator stands on; the engine's ground objects are flat, so only their height counts.
    public Transform? terrain;
    [NotContent] public Vector3 lastPosition;

    protected override void Start() => lastPosition = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        var position = Transform.LocalPosition;
        var dt = Time.Delta;
        var moved = new Vector2(position.X - lastPosition.X, position.Z - lastPosition.Z).Length();
        if (animator.IsAlive() && dt > 0f) animator!.SetFloat(ParamSpeed, moved / dt);
        lastPosition = position;
        if (!terrain.IsAlive() || !animator.IsAlive()) return;
        var local = animator!.Transform.LocalPosition;
        local.Y = terrain!.Position.Y;
        animator.Transform.LocalPosition = local;
    }
}
