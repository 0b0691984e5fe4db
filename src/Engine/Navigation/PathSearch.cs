/*
 * Turns a start cell and a goal cell into a short list of corner points. Find searches over flat
 * cell indices (z * width + x), writes the parent chain into _cells, and Smooth reduces it to
 * turning points. The open set is a binary heap that Push and Pop keep in two parallel arrays.
 * Scratch storage outlives a call and is told apart by a generation stamp, so two searches on one
 * instance must not overlap.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A* over one grid (8 neighbours, no corner cutting, octile distance), then line-of-sight smoothing. When the goal
/// cannot be reached the path ends at the reached cell nearest to it.
/// </summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;
    // Leaning on the estimate a little cuts the cells searched in open offices about tenfold; the result is at most
    // this factor longer before smoothing, and smoothing straightens what is left.
    private const float HeuristicWeight = 1.2f;
    /// <summary>
    /// A cell's cost and parent count only while its _seen stamp equals the current generation;
    /// otherwise they are leftovers.
    /// </summary>
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heapNode = new int[256];
    private float[] _heapF = new float[256];
    private int _heapCount;
    private int _generation;
    private readonly List<int> _cells = new();

    /// <summary>Fills <paramref name="corners"/> from start to the goal (or nearest reachable point); false without any path.</summary>
    public bool Find(NavGrid grid, int start, int goal, Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners, out bool partial)
    {
        corners.Clear();
        partial = false;
        var n = grid.NodeCount;
        if (_g.Length < n)
        {
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
        }
        // Raising the stamp empties _seen and _closed without touching them. New arrays hold 0 and
        // the stamp is at least 1, so fresh cells never look visited; at the top of the range both
        // are wiped and counting restarts.
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        var gen = _generation;
        var w = grid.Width;
        var gx = goal % w;
        var gz = goal / w;
        _heapCount = 0;
        _g[start] = 0f;
        // The -1 ends the walk back along the parents.
        _parent[start] = -1;
        _seen[start] = gen;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        var best = start;
        var bestH = Heuristic(start % w, start / w, gx, gz);
        while (_heapCount > 0)
        {
            var node = Pop();
            // A cheaper way to a cell pushes it again and leaves the older entry in the heap; the
            // first pop closes the cell, later ones stop here.
            if (_closed[node] == gen) continue;
            _closed[node] = gen;
            var x = node % w;
            var z = node / w;
            var h = Heuristic(x, z, gx, gz);
            // Strictly less, so among equally near cells the first one closed stays the fallback
            // end.
            if (h < bestH)
            {
                bestH = h;
                best = node;
            }
            if (node == goal) break;
            var moves = grid.Moves[node];
            var g = _g[node];
            // Bit k permits step k: a value of 17 allows steps 0 and 4, the first costing 1 and
            // the second Diagonal.
            for (var k = 0; moves != 0; k++, moves >>= 1)
            {
                if ((moves & 1) == 0) continue;
                var dx = NavGrid.StepX[k];
                var dz = NavGrid.StepZ[k];
                var next = node + dz * w + dx;
                if (_closed[next] == gen) continue;
                var cost = g + (k >= 4 ? Diagonal : 1f);
                if (_seen[next] == gen && cost >= _g[next]) continue;
                _seen[next] = gen;
                _g[next] = cost;
                _parent[next] = node;
                Push(next, cost + Heuristic(x + dx, z + dz, gx, gz) * HeuristicWeight);
            }
        }
        var end = _closed[goal] == gen ? goal : best;
        partial = end != goal;
        _cells.Clear();
        for (var c = end; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        Smooth(grid, startPoint, partial ? grid.NodeCenter(end) : goalPoint, corners);
        return true;
    }

    /// <summary>String-pulls the cell chain: walk on while the next cell is still in sight, else turn at the last one seen.</summary>
    private void Smooth(NavGrid grid, Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        var y = grid.Origin.Y;
        var anchor = new Vector3(startPoint.X, y, startPoint.Z);
        corners.Add(anchor);
        var end = new Vector3(endPoint.X, y, endPoint.Z);
        var anchorIndex = 0;
        var count = _cells.Count;
        for (var j = 1; j < count; j++)
        {
            if (grid.LineClear(anchor, grid.NodeCenter(_cells[j]))) continue;
            // With the anchor at index 0 and cell 4 hidden, the path turns at cell 3. If the cell
            // right after the anchor is hidden, that cell itself becomes the turn, so the anchor
            // always advances.
            var turn = j - 1 > anchorIndex ? j - 1 : j;
            anchorIndex = turn;
            anchor = grid.NodeCenter(_cells[turn]);
            corners.Add(anchor);
        }
        if (count > 1 && anchorIndex < count - 1 && !grid.LineClear(anchor, end)) corners.Add(grid.NodeCenter(_cells[count - 1]));
        // An end within 0.0001 of the last corner is dropped, except after a lone start, so at
        // least two points come out.
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f || corners.Count == 1) corners.Add(end);
    }

    /// <summary>
    /// Cost on an empty grid: offsets 5 and 2 give 5 + 0.414 * 2 = 5.83, the same as 3 straight and
    /// 2 diagonal steps.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    /// <summary>
    /// Parents slide down until the slot for f is found, keeping the smallest f at index 0.
    /// </summary>
    private void Push(int node, float f)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapF, _heapCount * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapF[parent] <= f) break;
            _heapNode[i] = _heapNode[parent];
            _heapF[i] = _heapF[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapF[i] = f;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry refills the root's gap, sinking while a child is
    /// smaller.
    /// </summary>
    private int Pop()
    {
        var top = _heapNode[0];
        var lastNode = _heapNode[--_heapCount];
        var lastF = _heapF[_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapF[child + 1] < _heapF[child]) child++;
            if (_heapF[child] >= lastF) break;
            _heapNode[i] = _heapNode[child];
            _heapF[i] = _heapF[child];
            i = child;
        }
        _heapNode[i] = lastNode;
        _heapF[i] = lastF;
        return top;
    }
}
