/*
 * Checks that ObjectPool and ListPool reuse instances, clear returned lists and log a repeated
 * release instead of throwing. ListPool is static, so the tests that take lists from it also give
 * them back.
 */
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class ListPoolTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class Scratch
    {
    }

    [Fact]
    public void An_object_pool_counts_what_it_made_and_what_waits()
    {
        var gets = 0;
        // The callback runs on every Get, reused instances included, so gets reaches 2 while
        // countAll stays 1.
        var pool = new ObjectPool<Scratch>(_ => gets++, null);
        var a = pool.Get();
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Release(a);
        Assert.Same(a, pool.Get());
        Assert.Equal((1, 2), (pool.countAll, gets));
    }

    [Fact]
    public void A_released_list_comes_back_empty_with_its_capacity()
    {
        var list = ListPool<Scratch>.Get();
        list.AddRange(new[] { new Scratch(), new Scratch(), new Scratch() });
        var capacity = list.Capacity;
        ListPool<Scratch>.Release(list);
        // A null release must neither throw nor enter the pool, or the next Get would not return
        // list.
        ListPool<Scratch>.Release(null);

        var again = ListPool<Scratch>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);
        ListPool<Scratch>.Release(again);
    }

    [Fact]
    public void Releasing_the_same_list_twice_in_a_row_is_caught_once()
    {
        var list = ListPool<int>.Get();
        ListPool<int>.Release(list);
        ListPool<int>.Release(list);

        // Two releases give one error, and the two differing Gets below show the list was queued
        // only once.
        Assert.Equal(1, _f.Count("Internal error. Trying to destroy object that is already released to pool.", LogLevel.Error));
        var first = ListPool<int>.Get();
        var second = ListPool<int>.Get();
        Assert.NotSame(first, second);
        ListPool<int>.Release(first);
        ListPool<int>.Release(second);
    }
}
