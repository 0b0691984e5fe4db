namespace Engine.Tweening;

/// <summary>A tween that animates nothing: a timer whose completion callback is the point.</summary>
internal sealed class DelayTween : TweenCore
{
    internal override Ease DefaultEase => Ease.Linear;

    protected override void Begin()
    {
    }

    protected override void Apply(float eased)
    {
    }
}
