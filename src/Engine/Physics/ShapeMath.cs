/*
 * Answers geometric questions about spheres, capsules, boxes and planes without keeping any state.
 * Round shapes are handled as a core segment plus a radius, so their contacts and distances come
 * down to closest points on that core, and Overlaps reuses RoundContact with a zero margin. Box
 * questions are mostly solved in the box's own frame and the results turned back to world space. A
 * plane counts as a solid half-space: whatever lies behind its normal is inside. Rotations, plane
 * normals and ray directions are expected to have unit length.
 */
using System.Numerics;

namespace Engine.Physics;

using Engine.Scene;

/// <summary>Closest points, overlap, penetration and ray tests between collider shapes.</summary>
public static class ShapeMath
{
    /// <summary>
    /// Projects p onto the line and clamps the fraction to 0..1, so the result stays between the
    /// ends. With a = (0,0,0), b = (4,0,0) and p = (6,3,0) the fraction 24 / 16 = 1.5 becomes 1,
    /// giving b.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A segment shorter than about 1e-6 counts as the point a, which avoids dividing by zero.
        if (len < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Past this test at least one segment has length, and the branches below divide only by
        // the squared length of one that does.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            // The first segment is a point, so p1 is projected onto the second.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // This s is the closest point between the infinite lines, clamped to the first
                // segment. Parallel lines make denom vanish; s = 0 then serves as a start and t is
                // worked out from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // A t outside 0..1 is pinned to that end, and s is solved again because the old s
                // belonged to the unpinned t. Segments (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0) give t
                // = -2 / 4 = -0.5, so t = 0 and s = 2 / 4 = 0.5: the points are (1,0,0) and
                // (1,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnBox(in ColliderShape box, Vector3 p)
    {
        // The conjugate undoes the rotation only while the quaternion has unit length.
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(p - box.Center, inv);
        // A point already inside is left unchanged by the clamp, so the result is p itself;
        // Distance and RoundContact rely on this to recognise the inside.
        local = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.Center + Vector3.Transform(local, box.Rotation);
    }

    /// <summary>Closest points between a segment and a box (alternating projection; exact for convex pairs in the limit).</summary>
    public static void ClosestSegmentBox(Vector3 a, Vector3 b, in ColliderShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        onSegment = ClosestOnSegment(a, b, box.Center);
        onBox = ClosestOnBox(box, onSegment);
        // With a single point there is nothing to alternate: the first projection onto the box is
        // already the answer.
        if (a == b) return;
        for (var i = 0; i < 6; i++)
        {
            // Each round projects the box point onto the segment and that point back onto the box,
            // so the gap cannot grow apart from rounding. Six rounds cap the cost; the loop ends
            // sooner once both points have nearly stopped.
            var s = ClosestOnSegment(a, b, onBox);
            var bx = ClosestOnBox(box, s);
            var moved = (s - onSegment).LengthSquared() + (bx - onBox).LengthSquared();
            onSegment = s;
            onBox = bx;
            if (moved < 1e-10f) break;
        }
    }

    /// <summary>
    /// Contact of a round shape (segment a-b swept by <paramref name="radius"/>) with another shape: the normal points
    /// from the other shape towards the round one; depth is how far they overlap (negative: the gap, within margin).
    /// </summary>
    public static bool RoundContact(Vector3 a, Vector3 b, float radius, in ColliderShape other, float margin,
        out Vector3 normal, out float depth, out Vector3 point)
    {
        // A false return leaves these defaults in place, so callers should read the results only
        // after true.
        normal = Vector3.UnitY;
        depth = 0f;
        point = a;
        switch (other.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
            {
                ClosestSegmentSegment(a, b, other.PointA, other.PointB, out var mine, out var theirs);
                var delta = mine - theirs;
                var dist = delta.Length();
                // Two radii of 0.5 with cores 0.8 apart give reach 1 and depth 0.2; at 1.1 apart a
                // margin of 0.2 still reports a contact, with depth -0.1.
                var reach = radius + other.Radius;
                if (dist >= reach + margin) return false;
                // Touching or crossing cores give no direction to divide by, so up is used and
                // depth becomes nearly the full reach.
                normal = dist > 1e-6f ? delta / dist : Vector3.UnitY;
                depth = reach - dist;
                point = theirs + normal * other.Radius;
                return true;
            }
            case ShapeKind.Plane:
            {
                var da = Vector3.Dot(a - other.Center, other.Normal);
                var db = Vector3.Dot(b - other.Center, other.Normal);
                // The signed height varies linearly along the segment, so its lowest point is one
                // of the ends. A negative height means that end is behind the plane, and depth
                // then exceeds the radius.
                var low = da <= db ? a : b;
                var d = MathF.Min(da, db);
                if (d >= radius + margin) return false;
                normal = other.Normal;
                depth = radius - d;
                // Moves the lowest end along the normal onto the plane.
                point = low - other.Normal * d;
                return true;
            }
            default:
            {
                ClosestSegmentBox(a, b, other, out var mine, out var onBox);
                var delta = mine - onBox;
                var dist = delta.Length();
                if (dist > 1e-5f)
                {
                    if (dist >= radius + margin) return false;
                    normal = delta / dist;
                    depth = radius - dist;
                    point = onBox;
                    return true;
                }
                // The core is inside the box: push out through the nearest face.
                var local = Vector3.Transform(mine - other.Center, Quaternion.Conjugate(other.Rotation));
                var he = other.HalfExtents;
                // Distance from the core point to the nearer face on each axis; the smallest is
                // the shortest way out. For half extents of 1 and local (0.8, 0, 0) these are 0.2,
                // 1 and 1, so the push is along +X and a radius of 0.5 gives depth 0.7.
                var px = he.X - MathF.Abs(local.X);
                var py = he.Y - MathF.Abs(local.Y);
                var pz = he.Z - MathF.Abs(local.Z);
                Vector3 axis;
                float pen;
                // Ties go to X, then Y. A coordinate of exactly zero takes the positive side,
                // since a zero sign would give a zero normal.
                if (px <= py && px <= pz) { axis = new Vector3(MathF.Sign(local.X) is 0 ? 1 : MathF.Sign(local.X), 0, 0); pen = px; }
                else if (py <= pz) { axis = new Vector3(0, MathF.Sign(local.Y) is 0 ? 1 : MathF.Sign(local.Y), 0); pen = py; }
                else { axis = new Vector3(0, 0, MathF.Sign(local.Z) is 0 ? 1 : MathF.Sign(local.Z)); pen = pz; }
                normal = Vector3.Transform(axis, other.Rotation);
                depth = pen + radius;
                point = mine + normal * pen;
                return true;
            }
        }
    }

    /// <summary>Whether two shapes overlap (touching counts).</summary>
    public static bool Overlaps(in ColliderShape x, in ColliderShape y)
    {
        // RoundContact accepts any kind as the other shape, so round shapes are dealt with first
        // and only planes and boxes remain for the tests below.
        if (x.IsRound) return RoundContact(x.PointA, x.PointB, x.Radius, y, 0f, out _, out _, out _);
        if (y.IsRound) return RoundContact(y.PointA, y.PointB, y.Radius, x, 0f, out _, out _, out _);
        if (x.Kind == ShapeKind.Plane && y.Kind == ShapeKind.Plane) return false;
        if (x.Kind == ShapeKind.Plane) return BoxBelowPlane(y, x);
        if (y.Kind == ShapeKind.Plane) return BoxBelowPlane(x, y);
        return BoxesOverlap(x, y);
    }

    private static bool BoxBelowPlane(in ColliderShape box, in ColliderShape plane)
    {
        var n = Vector3.Transform(plane.Normal, Quaternion.Conjugate(box.Rotation));
        // Half the box's length along the plane normal, measured in the box frame. The box
        // overlaps when its centre is no higher than this, including when it is wholly behind the
        // plane.
        var reach = MathF.Abs(n.X) * box.HalfExtents.X + MathF.Abs(n.Y) * box.HalfExtents.Y + MathF.Abs(n.Z) * box.HalfExtents.Z;
        return Vector3.Dot(box.Center - plane.Center, plane.Normal) <= reach;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(in ColliderShape a, in ColliderShape b)
    {
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        ua[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        ua[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        ua[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        ub[0] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        ub[1] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        ub[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        Span<float> ea = stackalloc float[] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                // Nearly parallel edges give a cross product close to zero, where rounding alone
                // could look like a gap. The small addition widens the boxes' reach slightly to
                // prevent that.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        var d = b.Center - a.Center;
        // The centre offset in a's frame; the later axis tests all reuse it instead of going back
        // to world space.
        Span<float> t = stackalloc float[] { Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2]) };
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            // A gap on any one axis proves the boxes apart. Two aligned boxes with half extents 1
            // and centres 2.5 apart on X fail here, as 2.5 > 1 + 1; at exactly 2 they still
            // overlap.
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        // Face axes alone miss boxes separated edge to edge, so the nine cross products of a's and
        // b's edges are tested too. The wrapped indices pick the two other axes, and the products
        // need no normalising because both sides of the comparison scale alike.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Distance from a point to the shape's surface (0 inside).</summary>
    public static float Distance(in ColliderShape shape, Vector3 p)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                return MathF.Max(0f, Vector3.Distance(p, ClosestOnSegment(shape.PointA, shape.PointB, p)) - shape.Radius);
            case ShapeKind.Plane:
                return MathF.Max(0f, Vector3.Dot(p - shape.Center, shape.Normal));
            default:
                return Vector3.Distance(p, ClosestOnBox(shape, p));
        }
    }

    /// <summary>Ray against a shape; rays starting inside a shape do not hit it.</summary>
    public static bool Raycast(in ColliderShape shape, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        switch (shape.Kind)
        {
            case ShapeKind.Plane:
            {
                var denom = Vector3.Dot(dir, shape.Normal);
                // Only rays heading against the normal can hit; parallel and departing rays stop
                // here, which also keeps the divisor away from zero.
                if (denom >= -1e-8f) return false;
                var t = Vector3.Dot(shape.Center - origin, shape.Normal) / denom;
                // A negative t means the origin is behind the plane, which counts as inside.
                if (t < 0f || t > maxDistance) return false;
                distance = t;
                normal = shape.Normal;
                return true;
            }
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(shape.Rotation);
                // Rotation keeps lengths, so the t found in the box frame is also valid in world
                // space.
                var o = Vector3.Transform(origin - shape.Center, inv);
                var d = Vector3.Transform(dir, inv);
                var box = new Aabb(-shape.HalfExtents, shape.HalfExtents);
                if (box.Contains(o)) return false;
                if (!box.IntersectRay(o, d, maxDistance, out var t)) return false;
                var hit = o + d * t;
                // Dividing by the half extents brings the struck face to about 1 whatever the
                // box's proportions. For half extents (4,1,1), a hit at (2,1,0) becomes (0.5,1,0)
                // and correctly picks Y. The lower limit avoids dividing by zero on a flat box.
                var q = hit / Vector3.Max(shape.HalfExtents, new Vector3(1e-6f));
                Vector3 n;
                if (MathF.Abs(q.X) >= MathF.Abs(q.Y) && MathF.Abs(q.X) >= MathF.Abs(q.Z)) n = new Vector3(MathF.Sign(q.X), 0, 0);
                else if (MathF.Abs(q.Y) >= MathF.Abs(q.Z)) n = new Vector3(0, MathF.Sign(q.Y), 0);
                else n = new Vector3(0, 0, MathF.Sign(q.Z));
                distance = t;
                normal = Vector3.Transform(n, shape.Rotation);
                return true;
            }
            default:
                return RaycastRound(shape, origin, dir, maxDistance, out distance, out normal);
        }
    }

    private static bool RaycastRound(in ColliderShape shape, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        if (Distance(shape, origin) <= 0f) return false;
        var best = float.MaxValue;
        // End spheres.
        TrySphere(shape.PointA, shape.Radius, origin, dir, ref best);
        // Equal end points describe a single sphere, which needs no second test.
        if (shape.PointA != shape.PointB) TrySphere(shape.PointB, shape.Radius, origin, dir, ref best);
        // The cylinder between them.
        var axis = shape.PointB - shape.PointA;
        var len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var oc = origin - shape.PointA;
            // Removing the part along the axis reduces the cylinder to a circle seen end on, and
            // the quadratic below finds where the ray enters it.
            var dp = dir - u * Vector3.Dot(dir, u);
            var op = oc - u * Vector3.Dot(oc, u);
            var a = dp.LengthSquared();
            // A ray parallel to the axis can enter only through an end sphere.
            if (a > 1e-12f)
            {
                var b = 2f * Vector3.Dot(dp, op);
                var c = op.LengthSquared() - shape.Radius * shape.Radius;
                var disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / (2f * a);
                    if (t >= 0f && t < best)
                    {
                        var along = Vector3.Dot(oc + dir * t, u);
                        // Hits beyond either end lie on the endless cylinder but not on the
                        // capsule; the end spheres cover those regions.
                        if (along >= 0f && along <= len) best = t;
                    }
                }
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        var hit = origin + dir * best;
        // The surface normal points from the nearest core point to the hit, for the side and the
        // rounded ends alike.
        var core = ClosestOnSegment(shape.PointA, shape.PointB, hit);
        normal = Vector3.Normalize(hit - core);
        return true;
    }

    /// <summary>
    /// Lowers best to the ray's entry distance if that is nearer. The quadratic leaves out the
    /// squared length of dir, so dir must be a unit vector. From (0,0,-3) along +Z to a unit sphere
    /// at the origin, b = -3, c = 8 and disc = 1, giving t = 3 - 1 = 2.
    /// </summary>
    private static void TrySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, ref float best)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = m.LengthSquared() - radius * radius;
        // The origin is outside and the ray points away, so both roots would be behind it.
        if (c > 0f && b > 0f) return;
        var disc = b * b - c;
        if (disc < 0f) return;
        var t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t < best) best = t;
    }
}
