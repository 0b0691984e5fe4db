/*
 * Keeps an object's tracker field and the tracker's own set in step: attaching detaches from the
 * old tracker first, so the object sits in one tracker at most.
 */
namespace Vantrel.Utils;

/// <summary>The tracker bookkeeping both pooled bases share.</summary>
internal static class PoolableTracking
{
    public static void Attach(IPoolable self, ref Pooler.PoolableTracker? current, Pooler.PoolableTracker? value)
    {
        Detach(self, ref current);
        if (value is null) return;
        current = value;
        value.Track(self, true);
    }

    public static void Detach(IPoolable self, ref Pooler.PoolableTracker? current)
    {
        if (current is null) return;
        current.Track(self, false);
        current = null;
    }
}
