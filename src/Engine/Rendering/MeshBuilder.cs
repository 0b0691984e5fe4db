/*
 * Collects vertices and triangle indices in lists and turns them into a Mesh. Each static shape
 * method creates its own builder, adds vertices through the private face, lathe, side and cap
 * helpers, and ends with ToMesh. Vertices must be added before the triangles that use them,
 * because AddTriangle reads their positions and normals to choose the winding. The normals
 * therefore decide which way a surface faces, and a wrong normal turns its triangles round. Where
 * surfaces meet at a hard edge, each brings its own vertices, since a vertex holds one normal.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds meshes from vertices and triangles. Triangles are wound clockwise seen from the side their
/// normals point to, whatever order the shape code hands them in, so every shape faces outwards.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and UVs run in parallel: one index names one vertex in all three.
    /// AddVertex is the only place that appends to them, which keeps their lengths equal.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so its front faces the way its vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        // In the left-handed convention this cross product points towards the side from which a,
        // b, c run clockwise. In Plane the first triangle has edges (1,0,0) and (1,0,1), giving
        // (0,-1,0) against a normal sum of (0,3,0); the dot product is -3, so b and c swap. A dot
        // product of zero keeps the given order.
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, normal) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds two triangles over four vertices given around the quad's edge.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        // The quad is split along a-c and each half is wound on its own, so the corners may run
        // either way round the edge. Given in crossing order, the two halves would overlap.
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// The arrays are copies, so the builder can go on growing without touching the mesh. Assigning
    /// Vertices also computes the mesh's bounds, and all indices go to sub-mesh 0.
    /// </summary>
    public Mesh ToMesh(PrimitiveType kind = PrimitiveType.Custom, string? name = null)
    {
        var mesh = new Mesh { Name = name ?? (kind == PrimitiveType.Custom ? "Mesh" : kind.ToString()) };
        mesh.Vertices = _positions.ToArray();
        mesh.Normals = _normals.ToArray();
        mesh.Uv = _uv.ToArray();
        mesh.Indices = _indices.ToArray();
        mesh.Kind = kind;
        return mesh;
    }

    /// <summary>A unit cube.</summary>
    public static Mesh Box()
    {
        var b = new MeshBuilder();
        b.AddBoxFaces(new Vector3(0.5f));
        return b.ToMesh(PrimitiveType.Box);
    }

    /// <summary>
    /// Adds four vertices for each of six faces, 24 in all, because the three faces meeting at a
    /// corner need different normals. The half extents are given per axis.
    /// </summary>
    private void AddBoxFaces(Vector3 half)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero; the top and bottom
            // faces therefore take X and the others Y. For n = +X, u is Y and v is Z, so the first
            // corner is (0.5, -0.5, -0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * half;
            var hu = u * half;
            var hv = v * half;
            var i0 = AddVertex(c - hu - hv, n, new Vector2(0, 0));
            var i1 = AddVertex(c + hu - hv, n, new Vector2(1, 0));
            var i2 = AddVertex(c + hu + hv, n, new Vector2(1, 1));
            var i3 = AddVertex(c - hu + hv, n, new Vector2(0, 1));
            AddQuad(i0, i1, i2, i3);
        }
    }

    /// <summary>A 1x1 square on the XZ plane facing up.</summary>
    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        var i0 = b.AddVertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        var i1 = b.AddVertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        var i2 = b.AddVertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        var i3 = b.AddVertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        b.AddQuad(i0, i1, i2, i3);
        return b.ToMesh(PrimitiveType.Plane);
    }

    /// <summary>A 1x1 square on the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var i0 = b.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        var i2 = b.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        var i3 = b.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.AddQuad(i0, i1, i2, i3);
        return b.ToMesh(PrimitiveType.Quad);
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere(int rings, int segments)
    {
        var b = new MeshBuilder();
        // With both lifts at zero no ring is doubled, so the split has no effect; 10 rings give 11
        // rows of vertices.
        b.AddLatheRings(0, rings, rings, segments, 0.5f, 0f, 0f);
        return b.ToMesh(PrimitiveType.Sphere);
    }

    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    public static Mesh Capsule(int capRings, int segments)
    {
        var b = new MeshBuilder();
        // Upper and lower hemispheres are rings of one lathe; the seam between them is the cylinder.
        b.AddLatheRings(0, capRings, capRings * 2, segments, 0.5f, 0.5f, -0.5f);
        return b.ToMesh(PrimitiveType.Capsule);
    }

    // Sphere-like lathe from the top pole (ring 0) to the bottom pole (ring total); rings up to `split`
    // are lifted by `upper`, the rest by `lower`, which opens a straight band for capsules.
    private void AddLatheRings(int from, int split, int total, int segments, float radius, float upper, float lower)
    {
        var start = VertexCount;
        var rows = 0;
        for (var r = from; r <= total; r++)
        {
            // The split ring is emitted twice when the lifts differ, once at each height. A
            // capsule with 6 cap rings has ring 6 of 12 at the equator, placed at y 0.5 and again
            // at -0.5. Both copies have horizontal normals, so the band between them shades as a
            // straight cylinder.
            var passes = r == split && upper != lower ? 2 : 1;
            for (var p = 0; p < passes; p++)
            {
                var phi = MathF.PI * r / total;
                var y = MathF.Cos(phi) * radius;
                var ring = MathF.Sin(phi) * radius;
                var lift = r < split || (r == split && p == 0) ? upper : lower;
                // The first column is repeated at the end with U = 1, so the texture does not run
                // backwards across the last segment; 16 segments make 17 vertices a ring.
                for (var s = 0; s <= segments; s++)
                {
                    var theta = 2 * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Cos(theta) * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi));
                    var pos = new Vector3(MathF.Cos(theta) * ring, y + lift, MathF.Sin(theta) * ring);
                    AddVertex(pos, n, new Vector2((float)s / segments, 1f - (float)r / total));
                }
                rows++;
            }
        }
        var stride = segments + 1;
        for (var row = 0; row < rows - 1; row++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + row * stride + s;
                var c = a + stride;
                // At a pole the whole ring shares one point, so half of each quad would have no
                // area; the first and last bands add one triangle per segment instead. This relies
                // on row 0 being the top pole, which holds because callers pass 0 for from.
                if (row == 0) AddTriangle(a, c, c + 1);
                else if (row == rows - 2) AddTriangle(a, a + 1, c);
                else AddQuad(a, a + 1, c + 1, c);
            }
        }
    }

    /// <summary>A cylinder of diameter 1 and height 1 along Y, with flat caps.</summary>
    public static Mesh Cylinder(int segments)
    {
        var b = new MeshBuilder();
        b.AddSide(segments, 0.5f, 0.5f);
        b.AddCap(segments, 0.5f, 0.5f, Vector3.UnitY);
        b.AddCap(segments, -0.5f, 0.5f, -Vector3.UnitY);
        return b.ToMesh(PrimitiveType.Cylinder);
    }

    /// <summary>A cone of height 1 along Y with its base (diameter 1) at the bottom.</summary>
    public static Mesh Cone(int segments)
    {
        var b = new MeshBuilder();
        b.AddSide(segments, 0.5f, 0f);
        b.AddCap(segments, -0.5f, 0.5f, -Vector3.UnitY);
        return b.ToMesh(PrimitiveType.Cone);
    }

    private void AddSide(int segments, float bottomRadius, float topRadius)
    {
        // The sides are 1 high, so the radius lost from bottom to top is exactly the upward tilt
        // of the normal: 0 for the cylinder, 0.5 for the cone, whose normals become about 0.894
        // outwards and 0.447 up.
        var slope = bottomRadius - topRadius;
        for (var s = 0; s < segments; s++)
        {
            float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            var a = AddVertex(d0 * bottomRadius - Vector3.UnitY * 0.5f, n0, new Vector2(u0, 0));
            var b = AddVertex(d1 * bottomRadius - Vector3.UnitY * 0.5f, n1, new Vector2(u1, 0));
            // Each cone segment gets its own apex vertex, with the normal and U midway between its
            // two edges; a single shared apex could hold only one direction.
            if (topRadius <= 0)
            {
                var apex = AddVertex(Vector3.UnitY * 0.5f, Vector3.Normalize(n0 + n1), new Vector2((u0 + u1) * 0.5f, 1));
                AddTriangle(a, b, apex);
                continue;
            }
            var c = AddVertex(d1 * topRadius + Vector3.UnitY * 0.5f, n1, new Vector2(u1, 1));
            var d = AddVertex(d0 * topRadius + Vector3.UnitY * 0.5f, n0, new Vector2(u0, 1));
            AddQuad(a, b, c, d);
        }
    }

    /// <summary>
    /// Adds a centre and a ring of its own, since the flat normal differs from the side's. The same
    /// loop serves top and bottom because AddTriangle turns the winding to match the normal.
    /// </summary>
    private void AddCap(int segments, float y, float radius, Vector3 normal)
    {
        var center = AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = VertexCount;
        for (var s = 0; s < segments; s++)
        {
            var t = 2 * MathF.PI * s / segments;
            var (c, sn) = (MathF.Cos(t), MathF.Sin(t));
            AddVertex(new Vector3(c * radius, y, sn * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        // The modulo closes the fan: with 16 segments the last triangle joins ring vertex 15 to
        // vertex 0.
        for (var s = 0; s < segments; s++)
            AddTriangle(center, first + s, first + (s + 1) % segments);
    }

    /// <summary>A unit cube whose edges are rounded with the given radius.</summary>
    public static Mesh RoundedBox(float radius, int segments)
    {
        var b = new MeshBuilder();
        // Above 0.5 the inner box would have negative size; at exactly 0.5 it shrinks to a point
        // and the shape becomes a sphere.
        radius = Math.Clamp(radius, 0.001f, 0.5f);
        segments = Math.Max(1, segments);
        const float half = 0.5f;
        var inner = half - radius;
        // Grid lines along one face axis: dense inside the rounded border, none across the flat middle.
        var coords = new float[2 * segments + 2];
        // Fills from both ends inwards so the values ascend. Radius 0.1 with 3 segments gives
        // about -0.5, -0.487, -0.45, -0.4, 0.4, 0.45, 0.487, 0.5.
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI * 0.5f * i / segments;
            coords[i] = -inner - radius * MathF.Cos(a);
            coords[coords.Length - 1 - i] = inner + radius * MathF.Cos(a);
        }
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var n = coords.Length;
        foreach (var face in axes)
        {
            var u = MathF.Abs(face.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(face, u);
            var start = b.VertexCount;
            for (var j = 0; j < n; j++)
            {
                for (var i = 0; i < n; i++)
                {
                    var p = face * half + u * coords[i] + v * coords[j];
                    // core is the nearest point of the inner box, and the vertex lies one radius
                    // from it. Corner (0.5, 0.5, 0.5) has core (0.4, 0.4, 0.4) and moves in to
                    // about 0.458 on each axis, while (0.5, 0.4, 0.4) stays put. Neighbouring
                    // faces compute the same position and normal along a shared edge, so the
                    // shading shows no crease there.
                    var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var dir = p - core;
                    var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : face;
                    b.AddVertex(core + normal * radius, normal, new Vector2(coords[i] + half, coords[j] + half));
                }
            }
            for (var j = 0; j < n - 1; j++)
            {
                for (var i = 0; i < n - 1; i++)
                {
                    // Vertices were added row by row, n to a row, so a + n is the same column in
                    // the next row.
                    var a = start + j * n + i;
                    b.AddQuad(a, a + 1, a + n + 1, a + n);
                }
            }
        }
        return b.ToMesh(PrimitiveType.RoundedBox);
    }
}
