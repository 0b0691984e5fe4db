using System.Numerics;

namespace Engine.Navigation;

using Engine.Input;

/// <summary>
/// Reciprocal local avoidance on the ground plane: each agent turns every nearby agent into a half-plane of
/// velocities that stay clear of it for <see cref="TimeHorizon"/> seconds, takes its share of the avoiding
/// (by priority; all of it against a locked agent), and picks the allowed velocity nearest to the one it wants.
/// </summary>
internal sealed class Avoidance
{
    public const float TimeHorizon = 1f;
    public const float NeighbourDistance = 3f;
    public const int MaxNeighbours = 10;
    private const float Epsilon = 1e-5f;

    internal struct Agent
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public Vector2 Preferred;
        public float Radius;
        public float MaxSpeed;
        public float Priority;
        public bool Locked;
        public Vector2 NewVelocity;
    }

    private struct Line
    {
        public Vector2 Point;
        public Vector2 Direction;
    }

    private Agent[] _agents = new Agent[64];
    private int[] _next = new int[64];
    private readonly Dictionary<long, int> _heads = new();
    private Line[] _lines = new Line[MaxNeighbours];
    private Line[] _projected = new Line[MaxNeighbours];
    private readonly int[] _neighbours = new int[MaxNeighbours];
    private readonly float[] _neighbourDist = new float[MaxNeighbours];

    public int Count { get; private set; }

    /// <summary>Finds neighbours through the coarse cells only (the tests compare both searches).</summary>
    internal bool UseCoarseGrid;

    public void Clear() => Count = 0;

    public ref Agent this[int i] => ref _agents[i];

    public int Add(in Agent agent)
    {
        if (Count == _agents.Length)
        {
            Array.Resize(ref _agents, Count * 2);
            Array.Resize(ref _next, Count * 2);
        }
        _agents[Count] = agent;
        return Count++;
    }

    /// <summary>Computes every agent's new velocity into <see cref="Agent.NewVelocity"/>.</summary>
    public void Solve(float dt)
    {
        var fine = !UseCoarseGrid && BuildFineGrid();
        if (!fine) BuildCoarseGrid();
        for (var i = 0; i < Count; i++)
        {
            ref var a = ref _agents[i];
            if (a.Locked)
            {
                a.NewVelocity = Vector2.Zero;
                continue;
            }
            var n = fine ? FindNeighboursFine(i) : FindNeighbours(i);
            var lines = 0;
            for (var k = 0; k < n; k++) _lines[lines++] = Constraint(a, i, _agents[_neighbours[k]], _neighbours[k], dt);
            var result = Vector2.Zero;
            var fail = Program2(_lines, lines, a.MaxSpeed, a.Preferred, false, ref result);
            if (fail < lines) Program3(lines, fail, a.MaxSpeed, ref result);
            a.NewVelocity = result;
        }
    }

    private void BuildCoarseGrid()
    {
        _heads.Clear();
        for (var i = 0; i < Count; i++)
        {
            var key = Key(_agents[i].Position);
            _next[i] = _heads.TryGetValue(key, out var head) ? head : -1;
            _heads[key] = i;
        }
    }

    private static long Key(Vector2 p) => Key((int)MathF.Floor(p.X / NeighbourDistance), (int)MathF.Floor(p.Y / NeighbourDistance));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    // ---- the fine grid: nearest neighbours found ring by ring, so a dense crowd costs each agent no more than a sparse one

    private const float FineCell = NeighbourDistance / 3f;
    private const int MaxFineCells = 1 << 18;
    // Each cell's agents lie side by side, their positions with them, so a search reads memory in order however large the crowd.
    private int[] _cellStart = new int[257];
    private int[] _cellFill = new int[256];
    private int[] _cellOf = new int[64];
    private int[] _sorted = new int[64];
    private Vector2[] _sortedPos = new Vector2[64];
    private int _fineWidth, _fineHeight;
    private float _fineCell = FineCell;
    private Vector2 _fineOrigin;

    /// <summary>Files every agent into a grid of small cells over their bounds; false when the bounds are too wide for one.</summary>
    private bool BuildFineGrid()
    {
        if (Count == 0) return true;
        var min = _agents[0].Position;
        var max = min;
        for (var i = 1; i < Count; i++)
        {
            min = Vector2.Min(min, _agents[i].Position);
            max = Vector2.Max(max, _agents[i].Position);
        }
        if (!float.IsFinite(min.X + min.Y + max.X + max.Y)) return false;
        // Cells a third of the search range where the crowd is dense; larger where it is spread thin, so the grid's own
        // upkeep follows the crowd and not the ground it covers.
        var side = FineCell;
        var width = (max.X - min.X) / side + 1f;
        var height = (max.Y - min.Y) / side + 1f;
        while (width * height > 4f * Count + 64f && side < NeighbourDistance)
        {
            side = MathF.Min(NeighbourDistance, side * 1.5f);
            width = (max.X - min.X) / side + 1f;
            height = (max.Y - min.Y) / side + 1f;
        }
        if (width * height > MaxFineCells) return false;
        _fineCell = side;
        _fineOrigin = min;
        _fineWidth = (int)width;
        _fineHeight = (int)height;
        var cells = _fineWidth * _fineHeight;
        if (_cellFill.Length < cells)
        {
            _cellFill = new int[Math.Max(cells, _cellFill.Length * 2)];
            _cellStart = new int[_cellFill.Length + 1];
        }
        if (_sorted.Length < Count)
        {
            var size = Math.Max(Count, _sorted.Length * 2);
            _sorted = new int[size];
            _sortedPos = new Vector2[size];
            _cellOf = new int[size];
        }
        Array.Clear(_cellFill, 0, cells);
        for (var i = 0; i < Count; i++)
        {
            var cell = FineIndex(_agents[i].Position);
            _cellOf[i] = cell;
            _cellFill[cell]++;
        }
        var at = 0;
        for (var c = 0; c < cells; c++)
        {
            _cellStart[c] = at;
            at += _cellFill[c];
            _cellFill[c] = _cellStart[c];
        }
        _cellStart[cells] = at;
        // Within a cell the last filed comes first, the order the coarse cells' chains keep.
        for (var i = Count - 1; i >= 0; i--)
        {
            var slot = _cellFill[_cellOf[i]]++;
            _sorted[slot] = i;
            _sortedPos[slot] = _agents[i].Position;
        }
        return true;
    }

    private int FineIndex(Vector2 p)
    {
        var x = Math.Clamp((int)((p.X - _fineOrigin.X) / _fineCell), 0, _fineWidth - 1);
        var z = Math.Clamp((int)((p.Y - _fineOrigin.Y) / _fineCell), 0, _fineHeight - 1);
        return z * _fineWidth + x;
    }

    /// <summary>
    /// The same nearest neighbours, in the same order, as <see cref="FindNeighbours"/>: within range, nearest first, ties
    /// going to the one the coarse cells list first; rings of small cells are searched outward until none can be nearer.
    /// </summary>
    private int FindNeighboursFine(int self)
    {
        var p = _agents[self].Position;
        var cx = Math.Clamp((int)((p.X - _fineOrigin.X) / _fineCell), 0, _fineWidth - 1);
        var cz = Math.Clamp((int)((p.Y - _fineOrigin.Y) / _fineCell), 0, _fineHeight - 1);
        var coarseX = (int)MathF.Floor(p.X / NeighbourDistance);
        var coarseZ = (int)MathF.Floor(p.Y / NeighbourDistance);
        var count = 0;
        const float range = NeighbourDistance * NeighbourDistance;
        var rings = Math.Max(Math.Max(cx, _fineWidth - 1 - cx), Math.Max(cz, _fineHeight - 1 - cz));
        for (var r = 0; r <= rings; r++)
        {
            if (r > 0)
            {
                // Nothing in this ring is nearer than the edge of the block inside it.
                var left = p.X - (_fineOrigin.X + (cx - r + 1) * _fineCell);
                var right = _fineOrigin.X + (cx + r) * _fineCell - p.X;
                var down = p.Y - (_fineOrigin.Y + (cz - r + 1) * _fineCell);
                var up = _fineOrigin.Y + (cz + r) * _fineCell - p.Y;
                var near = MathF.Max(0f, MathF.Min(MathF.Min(left, right), MathF.Min(down, up)));
                var nearSq = near * near;
                if (nearSq > range) break;
                if (count == MaxNeighbours && nearSq > _neighbourDist[count - 1]) break;
            }
            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= _fineHeight) continue;
                var edge = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edge || r == 0 ? 1 : 2 * r)
                {
                    if (x < 0 || x >= _fineWidth) continue;
                    var cell = z * _fineWidth + x;
                    for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                    {
                        var d = Vector2.DistanceSquared(p, _sortedPos[k]);
                        if (d > range) continue;
                        var j = _sorted[k];
                        if (j == self) continue;
                        if (count == MaxNeighbours && !Before(d, j, _neighbourDist[count - 1], _neighbours[count - 1], coarseX, coarseZ)) continue;
                        var at = count < MaxNeighbours ? count++ : count - 1;
                        while (at > 0 && Before(d, j, _neighbourDist[at - 1], _neighbours[at - 1], coarseX, coarseZ))
                        {
                            _neighbours[at] = _neighbours[at - 1];
                            _neighbourDist[at] = _neighbourDist[at - 1];
                            at--;
                        }
                        _neighbours[at] = j;
                        _neighbourDist[at] = d;
                    }
                }
            }
        }
        return count;
    }

    /// <summary>Nearer first; at an equal distance, the one the coarse search would have met first.</summary>
    private bool Before(float d, int j, float otherD, int other, int coarseX, int coarseZ) =>
        d < otherD || (d == otherD && CoarseRank(j, coarseX, coarseZ) < CoarseRank(other, coarseX, coarseZ));

    /// <summary>Where the coarse search meets an agent: its cells row by row, each cell's agents last-filed first.</summary>
    private int CoarseRank(int j, int coarseX, int coarseZ)
    {
        var q = _agents[j].Position;
        var cell = ((int)MathF.Floor(q.Y / NeighbourDistance) - coarseZ + 1) * 3 + ((int)MathF.Floor(q.X / NeighbourDistance) - coarseX + 1);
        return cell * _agents.Length + (_agents.Length - 1 - j);
    }

    private int FindNeighbours(int self)
    {
        var p = _agents[self].Position;
        var cx = (int)MathF.Floor(p.X / NeighbourDistance);
        var cz = (int)MathF.Floor(p.Y / NeighbourDistance);
        var count = 0;
        const float range = NeighbourDistance * NeighbourDistance;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (!_heads.TryGetValue(Key(cx + dx, cz + dz), out var j)) continue;
                for (; j >= 0; j = _next[j])
                {
                    if (j == self) continue;
                    var d = Vector2.DistanceSquared(p, _agents[j].Position);
                    if (d > range) continue;
                    if (count == MaxNeighbours && d >= _neighbourDist[count - 1]) continue;
                    var at = count < MaxNeighbours ? count++ : count - 1;
                    while (at > 0 && _neighbourDist[at - 1] > d)
                    {
                        _neighbours[at] = _neighbours[at - 1];
                        _neighbourDist[at] = _neighbourDist[at - 1];
                        at--;
                    }
                    _neighbours[at] = j;
                    _neighbourDist[at] = d;
                }
            }
        return count;
    }

    /// <summary>The half-plane of velocities for <paramref name="a"/> that keeps clear of <paramref name="b"/>.</summary>
    private static Line Constraint(in Agent a, int ai, in Agent b, int bi, float dt)
    {
        var relPos = b.Position - a.Position;
        var relVel = a.Velocity - (b.Locked ? Vector2.Zero : b.Velocity);
        var distSq = relPos.LengthSquared();
        var r = a.Radius + b.Radius;
        var rSq = r * r;
        Line line;
        Vector2 u;
        if (distSq > rSq)
        {
            var w = relVel - relPos / TimeHorizon;
            var wLenSq = w.LengthSquared();
            var dot = Vector2.Dot(w, relPos);
            if (dot < 0f && dot * dot > rSq * wLenSq)
            {
                var wLen = MathF.Sqrt(wLenSq);
                var unit = w / wLen;
                line.Direction = new Vector2(unit.Y, -unit.X);
                u = (r / TimeHorizon - wLen) * unit;
            }
            else
            {
                var leg = MathF.Sqrt(distSq - rSq);
                if (Det(relPos, w) > 0f)
                    line.Direction = new Vector2(relPos.X * leg - relPos.Y * r, relPos.X * r + relPos.Y * leg) / distSq;
                else
                    line.Direction = -new Vector2(relPos.X * leg + relPos.Y * r, -relPos.X * r + relPos.Y * leg) / distSq;
                u = Vector2.Dot(relVel, line.Direction) * line.Direction - relVel;
            }
        }
        else
        {
            // Already overlapping: separate within this step.
            var inv = 1f / MathF.Max(dt, 1e-4f);
            var w = relVel - relPos * inv;
            var wLen = w.Length();
            // Two agents on the very same spot and at rest would both step the same way and never part:
            // the pair splits in opposite directions instead.
            var unit = wLen > Epsilon ? w / wLen : new Vector2(ai < bi ? 1f : -1f, 0f);
            line.Direction = new Vector2(unit.Y, -unit.X);
            u = (r * inv - wLen) * unit;
        }
        line.Point = a.Velocity + Share(a, b) * u;
        return line;
    }

    /// <summary>How much of the avoiding <paramref name="a"/> does: all of it against a locked agent, else by priority.</summary>
    private static float Share(in Agent a, in Agent b)
    {
        if (b.Locked) return 1f;
        var sum = a.Priority + b.Priority;
        return sum > Epsilon ? b.Priority / sum : 0.5f;
    }

    private static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Program1(Line[] lines, int lineNo, float radius, Vector2 opt, bool directionOpt, ref Vector2 result)
    {
        var line = lines[lineNo];
        var dot = Vector2.Dot(line.Point, line.Direction);
        var disc = dot * dot + radius * radius - line.Point.LengthSquared();
        if (disc < 0f) return false;
        var sqrt = MathF.Sqrt(disc);
        var tLeft = -dot - sqrt;
        var tRight = -dot + sqrt;
        for (var i = 0; i < lineNo; i++)
        {
            var denominator = Det(line.Direction, lines[i].Direction);
            var numerator = Det(lines[i].Direction, line.Point - lines[i].Point);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                if (numerator < 0f) return false;
                continue;
            }
            var t = numerator / denominator;
            if (denominator >= 0f) tRight = MathF.Min(tRight, t);
            else tLeft = MathF.Max(tLeft, t);
            if (tLeft > tRight) return false;
        }
        if (directionOpt)
            result = line.Point + (Vector2.Dot(opt, line.Direction) > 0f ? tRight : tLeft) * line.Direction;
        else
            result = line.Point + Math.Clamp(Vector2.Dot(line.Direction, opt - line.Point), tLeft, tRight) * line.Direction;
        return true;
    }

    private static int Program2(Line[] lines, int count, float radius, Vector2 opt, bool directionOpt, ref Vector2 result)
    {
        if (directionOpt) result = opt * radius;
        else if (opt.LengthSquared() > radius * radius) result = Vector2.Normalize(opt) * radius;
        else result = opt;
        for (var i = 0; i < count; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= 0f) continue;
            var kept = result;
            if (!Program1(lines, i, radius, opt, directionOpt, ref result))
            {
                result = kept;
                return i;
            }
        }
        return count;
    }

    /// <summary>No velocity satisfies every line: take the one that breaks the worst line least.</summary>
    private void Program3(int count, int begin, float radius, ref Vector2 result)
    {
        var distance = 0f;
        for (var i = begin; i < count; i++)
        {
            if (Det(_lines[i].Direction, _lines[i].Point - result) <= distance) continue;
            var projected = 0;
            for (var j = 0; j < i; j++)
            {
                Line line;
                var det = Det(_lines[i].Direction, _lines[j].Direction);
                if (MathF.Abs(det) <= Epsilon)
                {
                    if (Vector2.Dot(_lines[i].Direction, _lines[j].Direction) > 0f) continue;
                    line.Point = 0.5f * (_lines[i].Point + _lines[j].Point);
                }
                else
                {
                    line.Point = _lines[i].Point + Det(_lines[j].Direction, _lines[i].Point - _lines[j].Point) / det * _lines[i].Direction;
                }
                var dir = _lines[j].Direction - _lines[i].Direction;
                line.Direction = dir.LengthSquared() > Epsilon * Epsilon ? Vector2.Normalize(dir) : dir;
                _projected[projected++] = line;
            }
            var kept = result;
            if (Program2(_projected, projected, radius, new Vector2(-_lines[i].Direction.Y, _lines[i].Direction.X), true, ref result) < projected)
                result = kept;
            distance = Det(_lines[i].Direction, _lines[i].Point - result);
        }
    }
}
