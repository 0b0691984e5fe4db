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
        _heads.Clear();
        for (var i = 0; i < Count; i++)
        {
            var key = Key(_agents[i].Position);
            _next[i] = _heads.TryGetValue(key, out var head) ? head : -1;
            _heads[key] = i;
        }
        for (var i = 0; i < Count; i++)
        {
            ref var a = ref _agents[i];
            if (a.Locked)
            {
                a.NewVelocity = Vector2.Zero;
                continue;
            }
            var n = FindNeighbours(i);
            var lines = 0;
            for (var k = 0; k < n; k++) _lines[lines++] = Constraint(a, i, _agents[_neighbours[k]], _neighbours[k], dt);
            var result = Vector2.Zero;
            var fail = Program2(_lines, lines, a.MaxSpeed, a.Preferred, false, ref result);
            if (fail < lines) Program3(lines, fail, a.MaxSpeed, ref result);
            a.NewVelocity = result;
        }
    }

    private static long Key(Vector2 p) => Key((int)MathF.Floor(p.X / NeighbourDistance), (int)MathF.Floor(p.Y / NeighbourDistance));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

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
