/*
 * Files colliders by the x and z range of their bounds and returns candidates for a box, ignoring
 * height when choosing cells. Add puts an item into each cell it covers, or into one oversized
 * list when there are too many; Query visits cells and Take filters out repeats by stamp. A query
 * therefore needs a stamp its colliders do not already carry, unless two queries are meant to
 * share results.
 */
namespace Engine.Physics;

using Engine.Input;

/// <summary>A uniform grid over the ground plane (x, z) that finds colliders whose bounds may touch a box.</summary>
internal sealed class BroadPhaseGrid
{
    private const int MaxCellsPerItem = 256;
    private readonly float _inv;
    /// <summary>
    /// Maps a cell key to an index in _buckets; the first _used buckets are in use.
    /// </summary>
    private readonly Dictionary<long, int> _cells = new();
    // Each entry keeps the bounds it was filed with, so a query can pass over far ones without touching the collider.
    private readonly List<List<Entry>> _buckets = new();
    private readonly List<Entry> _oversized = new();
    private int _used;

    public BroadPhaseGrid(float cellSize) => _inv = 1f / cellSize;

    public int Count { get; private set; }

    public void Clear()
    {
        _cells.Clear();
        // Emptied bucket lists stay in _buckets, so the next fill reuses their storage.
        for (var i = 0; i < _used; i++) _buckets[i].Clear();
        _used = 0;
        _oversized.Clear();
        Count = 0;
    }

    public void Add(Collider c, in Aabb b)
    {
        Count++;
        Range(b, out var x0, out var z0, out var x1, out var z1);
        // The product is taken as long because two wide ranges can overflow an int.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerItem)
        {
            _oversized.Add(new Entry(c, b));
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var bucket))
                {
                    bucket = _used++;
                    if (bucket == _buckets.Count) _buckets.Add(new List<Entry>(8));
                    _cells[key] = bucket;
                }
                _buckets[bucket].Add(new Entry(c, b));
            }
    }

    /// <summary>Adds every collider whose cells touch <paramref name="b"/> and whose stamp differs, once each.</summary>
    public void Query(in Aabb b, List<Collider> results, int stamp) => Query(b, results, stamp, touching: false);

    /// <summary>As <see cref="Query"/>, only the colliders whose bounds as filed touch <paramref name="b"/>.</summary>
    public void QueryTouching(in Aabb b, List<Collider> results, int stamp) => Query(b, results, stamp, touching: true);

    private void Query(in Aabb b, List<Collider> results, int stamp, bool touching)
    {
        for (var i = 0; i < _oversized.Count; i++) Take(_oversized[i], b, touching, results, stamp);
        if (_used == 0) return;
        Range(b, out var x0, out var z0, out var x1, out var z1);
        // When the box spans far more cells than are filled, walking the buckets is cheaper: with
        // 3 in use, a 4 by 4 range (16 > 12) takes this path. Without the touching test it can
        // also return colliders outside the range.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _used * 4L)
        {
            for (var i = 0; i < _used; i++)
            {
                var list = _buckets[i];
                for (var j = 0; j < list.Count; j++) Take(list[j], b, touching, results, stamp);
            }
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var bucket)) continue;
                var list = _buckets[bucket];
                for (var j = 0; j < list.Count; j++) Take(list[j], b, touching, results, stamp);
            }
    }

    private static void Take(in Entry e, in Aabb b, bool touching, List<Collider> results, int stamp)
    {
        if (touching && !e.Bounds.Intersects(b)) return;
        var c = e.Collider;
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        results.Add(c);
    }

    private readonly struct Entry(Collider collider, Aabb bounds)
    {
        public readonly Collider Collider = collider;
        public readonly Aabb Bounds = bounds;
    }

    private void Range(in Aabb b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(b.Min.X);
        z0 = Cell(b.Min.Z);
        x1 = Cell(b.Max.X);
        z1 = Cell(b.Max.Z);
    }

    /// <summary>
    /// Floor keeps cells even across zero: -0.5 goes to cell -1, where a plain cast would give 0.
    /// The clamp keeps huge bounds within int range.
    /// </summary>
    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * _inv, -1e8f, 1e8f));

    /// <summary>
    /// The uint cast stops a negative z from sign-extending over the x half.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
