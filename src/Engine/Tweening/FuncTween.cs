namespace Engine.Tweening;

/// <summary>A value tween through a getter and setter pair (usually closures made by the caller once).</summary>
internal sealed class FuncTween<T> : PropertyTween<T>
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;

    protected override T Read() => Getter!();

    protected override void Write(T value) => Setter!(value);

    internal override void Reset()
    {
        base.Reset();
        Getter = null;
        Setter = null;
    }
}
