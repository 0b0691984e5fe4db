using Engine;
using Vantrel.Utils;

/// <summary>A pooled world object that gives itself back after <see cref="delay"/> seconds of unscaled time.</summary>
public class PoolableTimed : Poolable
{
    public float delay = 1f;

    private Tween tween;

    public PoolableTimed Init()
    {
        tween.Kill();
        tween = Tweens.DelayedCall(delay, OnDelayEnded, unscaled: true);
        return this;
    }

    public PoolableTimed Init(float delay)
    {
        this.delay = delay;
        return Init();
    }

    public override void Destroy()
    {
        if (tween.IsActive) tween.Kill();
        tween = Tween.None;
        base.Destroy();
    }

    private void OnDelayEnded()
    {
        tween = Tween.None;
        Destroy();
    }
}
