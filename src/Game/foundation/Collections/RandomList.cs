namespace Vantrel.Utils;

/// <summary>A reproducible paged permutation of a list, in blocks of <c>group</c> elements kept together.</summary>
public class RandomList<T>
{
    private List<T>? list;
    private int page = -1;
    private int length = -1;
    private readonly List<RandomList.Index> indexes = new();

    public RandomList(List<T> list) => this.list = list;

    public int Count => list!.Count;

    public T? GetElement(int order, int group)
    {
        var source = list!;
        if (source.Count == 0) return default;
        var len = source.Count - source.Count % group;
        var pg = order / len;
        if (pg != page || len != length)
        {
            page = pg;
            length = len;
            Rebuild(group, (long)group * len, pg);
        }
        var entry = indexes[order % len];
        return source[entry.idx % source.Count];
    }

    public void Destroy() => list = null;

    private void Rebuild(int group, long seed0, long seed1)
    {
        indexes.Clear();
        var s0 = (ulong)seed0;
        var s1 = (ulong)seed1;
        for (var p = 0; p < length; p += group)
        {
            // xorshift128+
            var t = s0 ^ (s0 << 23);
            var old1 = s1;
            s0 = old1;
            s1 = t ^ old1 ^ (t >> 17) ^ (old1 >> 26);
            var key = unchecked((int)(uint)(s1 + old1));
            for (var k = 0; k < group; k++) indexes.Add(new RandomList.Index(p + k, key));
        }
        indexes.Sort();
    }
}

/// <summary>Types shared by every <see cref="RandomList{T}"/>.</summary>
public static class RandomList
{
    /// <summary>One entry of the permutation: a position and its block's sort key.</summary>
    public readonly struct Index : IComparable<Index>
    {
        public readonly int idx;
        public readonly int rand;

        public Index(int idx, int rand)
        {
            this.idx = idx;
            this.rand = rand;
        }

        // Ordered by (key, idx), so an entry equals itself and blocks keep their order.
        public int CompareTo(Index other)
        {
            var byKey = rand.CompareTo(other.rand);
            return byKey != 0 ? byKey : idx.CompareTo(other.idx);
        }
    }
}
