using System.Collections;
using Engine;
using Vantrel.Utils;

/// <summary>A pooled world object that gives itself back after <see cref="delay"/> seconds of unscaled time.</summary>
public class PoolableTimed : Poolable
{
    public float delay = 1f;

    private Routine? tween;

    public PoolableTimed Init()
    {
        StopTimer();
        if (IsActiveAndEnabled) tween = StartRoutine(DestroyAfterDelay());
        return this;
    }

    public PoolableTimed Init(float delay)
    {
        this.delay = delay;
        return Init();
    }

    public override void Destroy()
    {
        StopTimer();
        base.Destroy();
    }

    private void StopTimer()
    {
        if (tween is null) return;
        tween.Stop();
        tween = null;
    }

    private IEnumerator DestroyAfterDelay()
    {
        yield return Wait.RealSeconds(delay);
        tween = null;
        Destroy();
    }
}
