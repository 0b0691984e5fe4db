using System.Numerics;

namespace Engine.Tweening;

using Engine.Maths;
using Engine.Scene;

/// <summary>
/// A damped oscillation of a transform's local scale or local position around its start value, back to it at the end.
/// </summary>
internal sealed class PunchTween : TweenCore
{
    internal Transform? Subject;
    internal bool Scale;
    internal Vector3 Strength;
    internal int Vibrato = 10;
    internal float Elasticity = 1f;
    internal Vector3 StartValue;

    protected override void Begin() => StartValue = Scale ? Subject!.LocalScale : Subject!.LocalPosition;

    protected override void Apply(float eased)
    {
        Vector3 value = StartValue + Strength * Wave(eased);
        if (Scale) Subject!.LocalScale = value;
        else Subject!.LocalPosition = value;
    }

    /// <summary>
    /// The punch shape over progress t: half-waves of a sine (about <see cref="Vibrato"/> per second, at least two)
    /// fading linearly to nothing; the swings past the start are scaled by <see cref="Elasticity"/>.
    /// </summary>
    internal float Wave(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int halfWaves = Math.Max(2, (int)(Vibrato * Duration));
        float s = MathF.Sin(MathF.PI * halfWaves * t);
        if (s < 0f) s *= Mathx.Clamp01(Elasticity);
        return s * (1f - t);
    }

    internal override void Reset()
    {
        base.Reset();
        Subject = null;
        Scale = false;
        Strength = StartValue = Vector3.Zero;
        Vibrato = 10;
        Elasticity = 1f;
    }
}
