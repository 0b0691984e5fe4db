using System.Numerics;

namespace Engine.Tweening;

using Engine.Scene;

/// <summary>
/// Moves a transform's local position to a target while hopping <see cref="Count"/> times with peak
/// <see cref="Power"/> above the straight path. The ease shapes the overall progress; each hop is a parabola.
/// </summary>
internal sealed class JumpTween : TweenCore
{
    internal Transform? Subject;
    internal Vector3 StartPosition;
    internal Vector3 EndPosition;
    internal float Power;
    internal int Count = 1;

    protected override void Begin()
    {
        StartPosition = Subject!.LocalPosition;
        if (Relative) EndPosition += StartPosition;
    }

    protected override void Apply(float eased)
    {
        Vector3 p = StartPosition + (EndPosition - StartPosition) * eased;
        if (eased > 0f && eased < 1f)
        {
            float hops = eased * Count;
            float u = hops - MathF.Floor(hops);
            p.Y += Power * 4f * u * (1f - u);
        }
        Subject!.LocalPosition = p;
    }

    internal override void Reset()
    {
        base.Reset();
        Subject = null;
        StartPosition = EndPosition = Vector3.Zero;
        Power = 0f;
        Count = 1;
    }
}
