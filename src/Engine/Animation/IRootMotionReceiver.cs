using System.Numerics;

namespace Engine.Animation;

/// <summary>A component on an animator's object that takes the root motion of each animator tick instead of the transform.</summary>
public interface IRootMotionReceiver
{
    /// <summary>World-space position delta and rotation delta of this tick (called every tick, also with zero motion).</summary>
    void OnAnimatorMove(Vector3 deltaPosition, Quaternion deltaRotation);
}
