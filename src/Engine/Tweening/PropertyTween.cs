namespace Engine.Tweening;

/// <summary>A tween that blends one value from where it is at the start to an end value.</summary>
internal abstract class PropertyTween<T> : TweenCore
{
    internal T Start = default!;
    internal T End = default!;

    protected abstract T Read();

    protected abstract void Write(T value);

    protected override void Begin()
    {
        Start = Read();
        if (Relative) End = TweenMath.Add(Start, End);
    }

    protected override void Apply(float eased) => Write(TweenMath.Lerp(Start, End, eased));

    internal override void Reset()
    {
        base.Reset();
        Start = default!;
        End = default!;
    }
}
