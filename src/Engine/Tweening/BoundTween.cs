namespace Engine.Tweening;

/// <summary>
/// A value tween on a target object through accessors that take the target, so static lambdas serve and nothing
/// is captured. The target is the tween's <see cref="TweenCore.Target"/>: killing by target and destroyed-target
/// checks see it.
/// </summary>
internal sealed class BoundTween<TTarget, T> : PropertyTween<T> where TTarget : class
{
    internal TTarget? Subject;
    internal Func<TTarget, T>? Getter;
    internal Action<TTarget, T>? Setter;

    protected override T Read() => Getter!(Subject!);

    protected override void Write(T value) => Setter!(Subject!, value);

    internal override void Reset()
    {
        base.Reset();
        Subject = null;
        Getter = null;
        Setter = null;
    }
}
