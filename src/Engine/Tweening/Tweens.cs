using System.Numerics;

namespace Engine.Tweening;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Runtime;

/// <summary>
/// Makes tweens: values blended over time by the <see cref="TweenSystem"/> (default ease <see cref="Ease.OutQuad"/>).
/// Every tween reads its start value when it starts (after its delay), so a tween made where another was killed
/// continues from the value left behind. Tweens on a destroyed engine object end without completing.
/// </summary>
public static partial class Tweens
{
    static TweenSystem System => Runtime.Current.Service<TweenSystem>();

    /// <summary>Top-level tweens and sequences now running.</summary>
    public static int ActiveCount => System.ActiveCount;

    /// <summary>Blends a float from its current value to <paramref name="end"/> through a getter and setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Func(getter, setter, end, duration);

    /// <summary>Blends a 2-vector from its current value to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Func(getter, setter, end, duration);

    /// <summary>Blends a 3-vector from its current value to <paramref name="end"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Func(getter, setter, end, duration);

    /// <summary>Blends a colour (all four channels) from its current value to <paramref name="end"/>.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Func(getter, setter, end, duration);

    /// <summary>
    /// Blends a float on <paramref name="target"/> through accessors that take the target (static lambdas allocate nothing).
    /// The target is what <see cref="Kill(object, bool)"/> matches and whose destruction ends the tween.
    /// </summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration)
        where TTarget : class => Bound(target, getter, setter, end, duration);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration)
        where TTarget : class => Bound(target, getter, setter, end, duration);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration)
        where TTarget : class => Bound(target, getter, setter, end, duration);

    /// <inheritdoc cref="To{TTarget}(TTarget, Func{TTarget, float}, Action{TTarget, float}, float, float)"/>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration)
        where TTarget : class => Bound(target, getter, setter, end, duration);

    /// <summary>Turns a rotation on <paramref name="target"/> the short way round to <paramref name="end"/>.</summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion end, float duration)
        where TTarget : class => Bound(target, getter, setter, Quat.Normalized(end), duration);

    /// <summary>A new, empty timeline; add steps in the frame it is made.</summary>
    public static Sequence Sequence() => new(System.Create<SequenceCore>(0f));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time (or real time when unscaled).</summary>
    public static Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        var tween = System.Create<DelayTween>(seconds);
        tween.OnComplete = action;
        tween.Unscaled = unscaled;
        return new Tween(tween);
    }

    /// <summary>
    /// Kills every tween and sequence whose target or id is <paramref name="targetOrId"/>, and every sequence holding such
    /// a tween. Without <paramref name="complete"/> they stop where they stand and run no completion. Returns how many.
    /// Transform tweens have the transform as their target (not its scene object).
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false)
        => targetOrId is null ? 0 : System.Kill(targetOrId, complete);

    /// <summary>Kills every running tween and sequence.</summary>
    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>True while a tween or sequence concerning <paramref name="targetOrId"/> runs.</summary>
    public static bool IsTweening(object targetOrId) => targetOrId is not null && System.IsTweening(targetOrId);

    static Tween Func<T>(Func<T> getter, Action<T> setter, T end, float duration)
    {
        if (getter is null || setter is null)
        {
            Log.Warning("A tween needs both a getter and a setter; nothing is tweened");
            return Tween.None;
        }
        var tween = System.Create<FuncTween<T>>(duration);
        tween.Getter = getter;
        tween.Setter = setter;
        tween.End = end;
        return new Tween(tween);
    }

    static Tween Bound<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class
    {
        if (!target.IsAlive() || getter is null || setter is null)
        {
            Log.Warning($"A tween needs a live target, a getter and a setter; nothing is tweened ({target?.ToString() ?? "no target"})");
            return Tween.None;
        }
        var tween = System.Create<BoundTween<TTarget, T>>(duration);
        tween.Subject = target;
        tween.Target = target;
        tween.Getter = getter;
        tween.Setter = setter;
        tween.End = end;
        return new Tween(tween);
    }
}
