/*
 * Picks, shuffles, searches and rearranges items in lists, sets, enums and arrays. Random choices
 * go through Rng.Range, whose integer form is used with an exclusive upper bound, except for the
 * vector overload that takes its own generator. A weighted draw passes from GetRandomFromWeights
 * to GetRandomIndexFromWeights, which asks GetWeightSum for a missing total. Both enum draws share
 * one sorted array per enum type. Several methods answer an empty input with default, which for
 * value types looks the same as a real result.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Utils;

/// <summary>The foundation's static helpers: random choice, collections, formatting, parsing, scene and geometry.</summary>
public static partial class Utilities
{
    public static T? GetRandom<T>(IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[Rng.Range(0, list.Count)];
    }

    /// <summary>A weighted draw; a <paramref name="total"/> of 0 or less is replaced by the sum of the weights.</summary>
    public static T? GetRandomFromWeights<T>(IList<T> list, int total) where T : IWeighted
    {
        var index = GetRandomIndexFromWeights(list, total);
        return index < 0 ? default : list[index];
    }

    /// <summary>
    /// Walks the running sum until it passes the drawn number. With weights 2, 3 and 5 and a draw
    /// of 4, the sums are 2, then 5, so index 1 is returned; each item owns as many draws as its
    /// weight, and one of weight 0 owns none. An empty list gives -1.
    /// </summary>
    public static int GetRandomIndexFromWeights<T>(IList<T> list, int total) where T : IWeighted
    {
        if (list.Count == 0) return -1;
        if (total <= 0) total = GetWeightSum(list);
        var r = Rng.Range(0, total);
        var sum = 0;
        for (var i = 0; i < list.Count; i++)
        {
            sum += list[i].Weight;
            if (sum > r) return i;
        }
        // Reached when the given total exceeds the real sum: the last item then takes the surplus
        // draws. With weights 2 and 3 and a total of 10, draws 5 to 9 land here.
        return list.Count - 1;
    }

    public static int GetWeightSum<T>(IList<T> list) where T : IWeighted
    {
        var sum = 0;
        for (var i = 0; i < list.Count; i++) sum += list[i].Weight;
        return sum;
    }

    /// <summary>
    /// Not random: returns the heaviest item, and the strict comparison keeps the earliest among
    /// equals.
    /// </summary>
    public static T? GetMaxFromWeights<T>(IList<T>? list) where T : IWeighted
    {
        if (list is null || list.Count == 0) return default;
        var best = list[0];
        for (var i = 1; i < list.Count; i++)
            if (list[i].Weight > best.Weight) best = list[i];
        return best;
    }

    public static T GetRandomEnum<T>() where T : struct, Enum
    {
        var values = EnumValues<T>.Sorted;
        return values[Rng.Range(0, values.Length)];
    }

    public static T GetRandomEnum<T>(T exclude) where T : struct, Enum
    {
        var values = EnumValues<T>.Sorted;
        var n = values.Length;
        var i = Rng.Range(0, n);
        if (!EqualityComparer<T>.Default.Equals(values[i], exclude)) return values[i];
        // A second draw is made only when the first hits the excluded value. The shift runs from 1
        // to n - 1, so it cannot return to the same index, and the other values stay equally
        // likely. With n = 4, i = 3 and s = 2 the index is 5 % 4 = 1.
        var s = Rng.Range(1, n);
        return values[(i + s) % n];
    }

    /// <summary>In-place Fisher–Yates: one draw per position, ascending.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            // Starts at i, not 0: earlier positions are settled, and drawing from the whole list
            // again would favour some orders.
            var j = Rng.Range(i, list.Count);
            var saved = list[i];
            list[i] = list[j];
            list[j] = saved;
        }
    }

    /// <summary>
    /// Works on a copy, so the caller's list is untouched. A countMax of 0 or less means no limit.
    /// Surplus items are removed at random and the survivors keep their order unless shuffle is
    /// set.
    /// </summary>
    public static List<T> GetRandomRange<T>(IList<T>? list, int countMax, bool shuffle)
    {
        var copy = new List<T>();
        if (list is null || list.Count == 0) return copy;
        copy.AddRange(list);
        if (countMax > 0)
            while (copy.Count > countMax) copy.RemoveAt(Rng.Range(0, copy.Count));
        if (shuffle) Shuffle(copy);
        return copy;
    }

    public static T? Pop<T>(IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    public static Vector3 RandomRangeVector(Vector3 min, Vector3 max)
    {
        var x = Rng.Range(min.X, max.X);
        var y = Rng.Range(min.Y, max.Y);
        var z = Rng.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>A point from a caller's seeded generator (x, y, z drawn in that order), for reproducible layouts.</summary>
    public static Vector3 RandomRangeVector(Vector3 min, Vector3 max, System.Random random)
    {
        var x = (float)random.NextDouble();
        var y = (float)random.NextDouble();
        var z = (float)random.NextDouble();
        return new Vector3(min.X + (max.X - min.X) * x, min.Y + (max.Y - min.Y) * y, min.Z + (max.Z - min.Z) * z);
    }

    /// <summary>
    /// A set has no promised order, so when several items match, which one is returned is not
    /// defined.
    /// </summary>
    public static T? Find<T>(HashSet<T> set, Predicate<T> predicate)
    {
        foreach (var item in set)
            if (predicate(item)) return item;
        return default;
    }

    public static T[] ToArray<T>(HashSet<T> set)
    {
        var array = new T[set.Count];
        set.CopyTo(array);
        return array;
    }

    public static bool HasCommonElement<T>(IList<T>? source, IList<T>? target)
    {
        if (source is null || target is null || source.Count == 0 || target.Count == 0) return false;
        for (var i = 0; i < source.Count; i++)
            if (target.Contains(source[i])) return true;
        return false;
    }

    /// <summary>
    /// An empty list gives null. Of equally near components the first wins, because only a strictly
    /// smaller distance replaces it.
    /// </summary>
    public static T? GetClosest<T>(IList<T> list, Vector3 position) where T : Component
    {
        T? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < list.Count; i++)
        {
            var d = Vector3.Distance(list[i].Transform.Position, position);
            if (d < bestDistance)
            {
                best = list[i];
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The selector runs once per element, as the best key is kept beside its item. Ties keep the
    /// earliest item, and an empty sequence throws.
    /// </summary>
    public static T MaxObject<T, U>(IEnumerable<T> source, Func<T, U> selector)
    {
        ArgumentNullException.ThrowIfNull(source);
        var comparer = Comparer<U>.Default;
        using var e = source.GetEnumerator();
        if (!e.MoveNext()) throw new InvalidOperationException("Sequence is empty.");
        var best = e.Current;
        var bestKey = selector(best);
        while (e.MoveNext())
        {
            var key = selector(e.Current);
            if (comparer.Compare(key, bestKey) > 0)
            {
                best = e.Current;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>The array turned by quarter turns; the same array for 0 turns, null for a negative remainder.</summary>
    public static T[,]? RotateMatrix<T>(T[,]? matrix, int steps)
    {
        // The remainder keeps the sign of steps: 5 gives 1, -4 gives 0 and returns the same array,
        // -1 stays -1 and gives null.
        var q = steps % 4;
        if (matrix is null || q == 0) return matrix;
        if (q < 0) return null;
        var n = matrix.GetLength(0);
        var m = matrix.GetLength(1);
        var result = q == 2 ? new T[n, m] : new T[m, n];
        for (var i = 0; i < n; i++)
        for (var j = 0; j < m; j++)
        {
            switch (q)
            {
                // With rows counted downwards, one step is a counterclockwise quarter turn: in a 2
                // by 3 array the top right cell [0, 2] moves to [0, 0] of the 3 by 2 result. Three
                // steps, the default case, turn it clockwise.
                case 1: result[m - 1 - j, i] = matrix[i, j]; break;
                case 2: result[n - 1 - i, m - 1 - j] = matrix[i, j]; break;
                default: result[j, n - 1 - i] = matrix[i, j]; break;
            }
        }
        return result;
    }

    private static class EnumValues<T> where T : struct, Enum
    {
        /// <summary>
        /// Sorted once per enum type and then shared by every draw, so it must not be modified.
        /// Names that share a value each take a slot, which makes that value likelier.
        /// </summary>
        public static readonly T[] Sorted = Sort();

        private static T[] Sort()
        {
            var values = Enum.GetValues<T>();
            Array.Sort(values);
            return values;
        }
    }
}
