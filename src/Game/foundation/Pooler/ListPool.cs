namespace Vantrel.Utils;

/// <summary>Scratch lists per element type: <see cref="Get"/> one, use it, <see cref="Release"/> it (emptied, capacity kept).</summary>
public static class ListPool<T>
{
    private static readonly ObjectPool<List<T>> s_ListPool = new(null, l => l.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T>? toRelease)
    {
        if (toRelease is null) return;
        s_ListPool.Release(toRelease);
    }

    internal static ObjectPool<List<T>> Pool => s_ListPool;
}
