using Engine;

namespace Vantrel.Idle;

/// <summary>
/// Stays with a pooled product's object from life to life: which template it was made from, the product walking in
/// it now, and the callbacks its jumps end with, made once for the body rather than once per product.
/// </summary>
public sealed class ProductBody : Component
{
    internal SceneObject? MadeFrom;
    internal Product? Current;

    private Action? _consume;
    private Action? _endAnimation;

    /// <summary>Destroys the product walking in the body now (a landing that consumes it).</summary>
    internal Action Consume => _consume ??= ConsumeCurrent;

    /// <summary>Ends the jump of the product walking in the body now.</summary>
    internal Action EndAnimation => _endAnimation ??= EndCurrentAnimation;

    private void ConsumeCurrent()
    {
        using var scope = StationAllocations.Measure();
        if (Current.IsAlive()) ProductPool.Release(Current);
    }

    private void EndCurrentAnimation()
    {
        if (Current.IsAlive()) Current!.EndAnimation();
    }
}
