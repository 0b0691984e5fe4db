namespace Vantrel.Idle;

/// <summary>
/// Counts the bytes the stations' own work allocates on this thread: their request loops, services, production and
/// the landings that consume products, each measured where it resumes, less what it calls of the agents and the products
/// it makes. The allocation checks of each world at play read it.
/// </summary>
public static class StationAllocations
{
    [ThreadStatic] private static long t_bytes;
    [ThreadStatic] private static int t_depth;
    [ThreadStatic] private static long t_start;
    [ThreadStatic] private static long t_products;
    [ThreadStatic] private static int t_productCount;
    [ThreadStatic] private static long t_outside;
    [ThreadStatic] private static int t_outsideDepth;
    [ThreadStatic] private static long t_outsideStart;

    /// <summary>Bytes counted on this thread since the last <see cref="Reset"/>, less the products' own (<see cref="ProductBytes"/>).</summary>
    public static long Bytes => t_bytes - t_products - t_outside;

    /// <summary>Bytes of what the stations called that is not theirs: the agents' own answers to their call-backs and the like.</summary>
    public static long OutsideBytes => t_outside;

    /// <summary>Bytes of the products made since the last <see cref="Reset"/>: each is a new one, even in a rested body.</summary>
    public static long ProductBytes => t_products;

    /// <summary>Products made since the last <see cref="Reset"/>.</summary>
    public static int ProductCount => t_productCount;

    public static void Reset()
    {
        t_bytes = 0;
        t_products = 0;
        t_productCount = 0;
        t_outside = 0;
    }

    /// <summary>Counts what runs until disposed as another part's, not the stations'.</summary>
    internal static OutsideScope Outside()
    {
        if (t_outsideDepth++ == 0) t_outsideStart = GC.GetAllocatedBytesForCurrentThread();
        return default;
    }

    internal readonly struct OutsideScope : IDisposable
    {
        public void Dispose()
        {
            if (--t_outsideDepth == 0 && t_depth > 0) t_outside += GC.GetAllocatedBytesForCurrentThread() - t_outsideStart;
        }
    }

    /// <summary>Counts the making of one product apart from the stations' own bytes.</summary>
    internal static ProductScope MeasureProduct()
    {
        t_productCount++;
        return new ProductScope(GC.GetAllocatedBytesForCurrentThread());
    }

    internal readonly struct ProductScope(long start) : IDisposable
    {
        public void Dispose()
        {
            if (t_depth > 0 && t_outsideDepth == 0) t_products += GC.GetAllocatedBytesForCurrentThread() - start;
        }
    }

    /// <summary>Counts until disposed; a scope inside another counts nothing twice.</summary>
    internal static Scope Measure()
    {
        if (t_depth++ == 0) t_start = GC.GetAllocatedBytesForCurrentThread();
        return default;
    }

    internal readonly struct Scope : IDisposable
    {
        public void Dispose()
        {
            if (--t_depth == 0) t_bytes += GC.GetAllocatedBytesForCurrentThread() - t_start;
        }
    }
}
