using System.Numerics;

namespace Engine.Tweening;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Scene;

public static partial class Tweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween Move(Transform transform, Vector3 end, float duration)
        => Bound(transform, static t => t.Position, static (t, v) => t.Position = v, end, duration);

    /// <summary>Moves the world position's x to <paramref name="end"/>, leaving y and z free.</summary>
    public static Tween MoveX(Transform transform, float end, float duration)
        => Bound(transform, static t => t.Position.X, static (t, v) => t.Position = t.Position with { X = v }, end, duration);

    /// <summary>Moves the world position's y to <paramref name="end"/>.</summary>
    public static Tween MoveY(Transform transform, float end, float duration)
        => Bound(transform, static t => t.Position.Y, static (t, v) => t.Position = t.Position with { Y = v }, end, duration);

    /// <summary>Moves the world position's z to <paramref name="end"/>.</summary>
    public static Tween MoveZ(Transform transform, float end, float duration)
        => Bound(transform, static t => t.Position.Z, static (t, v) => t.Position = t.Position with { Z = v }, end, duration);

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static Tween LocalMove(Transform transform, Vector3 end, float duration)
        => Bound(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, duration);

    /// <summary>Moves the local position's x to <paramref name="end"/>.</summary>
    public static Tween LocalMoveX(Transform transform, float end, float duration)
        => Bound(transform, static t => t.LocalPosition.X, static (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, end, duration);

    /// <summary>Moves the local position's y to <paramref name="end"/>.</summary>
    public static Tween LocalMoveY(Transform transform, float end, float duration)
        => Bound(transform, static t => t.LocalPosition.Y, static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration);

    /// <summary>Moves the local position's z to <paramref name="end"/>.</summary>
    public static Tween LocalMoveZ(Transform transform, float end, float duration)
        => Bound(transform, static t => t.LocalPosition.Z, static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration);

    /// <summary>Turns the world rotation the shortest way to the Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration) => Rotate(transform, Quat.Euler(eulerDegrees), duration);

    /// <summary>Turns the world rotation the shortest way to <paramref name="end"/>.</summary>
    public static Tween Rotate(Transform transform, Quaternion end, float duration)
        => Bound(transform, static t => t.Rotation, static (t, v) => t.Rotation = v, Quat.Normalized(end), duration);

    /// <summary>Turns the local rotation the shortest way to the Euler angles <paramref name="eulerDegrees"/>.</summary>
    public static Tween LocalRotate(Transform transform, Vector3 eulerDegrees, float duration) => LocalRotate(transform, Quat.Euler(eulerDegrees), duration);

    /// <summary>Turns the local rotation the shortest way to <paramref name="end"/>.</summary>
    public static Tween LocalRotate(Transform transform, Quaternion end, float duration)
        => Bound(transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, Quat.Normalized(end), duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 end, float duration)
        => Bound(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, end, duration);

    /// <summary>Scales the local scale uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tween Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    /// <summary>Scales the local scale's x to <paramref name="end"/>.</summary>
    public static Tween ScaleX(Transform transform, float end, float duration)
        => Bound(transform, static t => t.LocalScale.X, static (t, v) => t.LocalScale = t.LocalScale with { X = v }, end, duration);

    /// <summary>Scales the local scale's y to <paramref name="end"/>.</summary>
    public static Tween ScaleY(Transform transform, float end, float duration)
        => Bound(transform, static t => t.LocalScale.Y, static (t, v) => t.LocalScale = t.LocalScale with { Y = v }, end, duration);

    /// <summary>Scales the local scale's z to <paramref name="end"/>.</summary>
    public static Tween ScaleZ(Transform transform, float end, float duration)
        => Bound(transform, static t => t.LocalScale.Z, static (t, v) => t.LocalScale = t.LocalScale with { Z = v }, end, duration);

    /// <summary>
    /// Moves the local position to <paramref name="localTarget"/> (in the parent's space) while hopping
    /// <paramref name="count"/> times, each hop peaking <paramref name="power"/> above the straight path.
    /// </summary>
    public static Tween Jump(Transform transform, Vector3 localTarget, float power, int count, float duration)
    {
        if (!transform.IsAlive()) return NoTarget(nameof(Jump));
        var tween = System.Create<JumpTween>(duration);
        tween.Subject = transform;
        tween.Target = transform;
        tween.EndPosition = localTarget;
        tween.Power = power;
        tween.Count = Math.Max(1, count);
        return new Tween(tween);
    }

    /// <summary>
    /// Punches the local scale by <paramref name="strength"/> and lets it swing back to where it was: about
    /// <paramref name="vibrato"/> swings a second, fading out; <paramref name="elasticity"/> (0..1) is how far the swings
    /// go past the start (1 as far as the punch, 0 not at all).
    /// </summary>
    public static Tween PunchScale(Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(transform, true, strength, duration, vibrato, elasticity);

    /// <summary>Punches the local position by <paramref name="strength"/>; see <see cref="PunchScale"/>.</summary>
    public static Tween PunchPosition(Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(transform, false, strength, duration, vibrato, elasticity);

    static Tween Punch(Transform transform, bool scale, Vector3 strength, float duration, int vibrato, float elasticity)
    {
        if (!transform.IsAlive()) return NoTarget(scale ? nameof(PunchScale) : nameof(PunchPosition));
        var tween = System.Create<PunchTween>(duration);
        tween.Subject = transform;
        tween.Target = transform;
        tween.Scale = scale;
        tween.Strength = strength;
        tween.Vibrato = Math.Max(1, vibrato);
        tween.Elasticity = elasticity;
        return new Tween(tween);
    }

    static Tween NoTarget(string what)
    {
        Log.Warning($"{what} needs a live transform; nothing is tweened");
        return Tween.None;
    }
}
