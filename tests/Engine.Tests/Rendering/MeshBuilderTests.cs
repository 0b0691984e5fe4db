/*
 * Checks the geometry that meshes hand to the renderer. One test runs over every row of Shapes and
 * looks at winding, normals and size, one edits a mesh by hand, and one transforms a bounding box.
 * They share no state apart from the Shapes table, and each compares with values worked out from
 * the vertices or by plain trigonometry.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

using Engine.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each row pairs a shape with the size its bounds must have. A zero marks the flat axis: Y for
    /// the plane, Z for the quad.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3> Shapes => new()
    {
        { PrimitiveType.Box, new Vector3(1, 1, 1) },
        { PrimitiveType.Cylinder, new Vector3(1, 1, 1) },
        { PrimitiveType.Cone, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveType.RoundedBox, new Vector3(1, 1, 1) },
        { PrimitiveType.Plane, new Vector3(1, 0, 1) },
        { PrimitiveType.Quad, new Vector3(1, 1, 0) },
    };

    // The backend culls by winding: every triangle must turn its clockwise side (cross(b-a, c-a)) the
    // way its normals point, and for these convex shapes that is away from the centre.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_primitive_faces_outwards_and_fits_its_box(PrimitiveType type, Vector3 size)
    {
        var mesh = Mesh.Create(type);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;

        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Uv.Length);
        // Without the length check, a mesh with no indices would skip the loop and pass unchecked.
        Assert.True(idx.Length > 0 && idx.Length % 3 == 0);
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The order of the three indices sets the direction of this vector, and its length is
            // twice the triangle's area.
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            // A triangle whose corners coincide has no direction, so its dot products would be
            // near zero and fail for no good reason. The limit is on the squared length, so it
            // means a length of 1e-6.
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum is not normalised, since only the sign of the dot product counts.
            var normal = n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]];
            var centroid = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, normal) > 0, $"{type}: triangle {i / 3} winds against its normals");
            // Plane and quad are flat, so they have no inside to face away from.
            if (type is not (PrimitiveType.Plane or PrimitiveType.Quad))
                Assert.True(Vector3.Dot(face, centroid) > -1e-6f, $"{type}: triangle {i / 3} faces inwards");
        }
        foreach (var normal in n) Assert.InRange(normal.Length(), 0.999f, 1.001f);
        Assert.True(Vector3.Distance(mesh.Bounds.Size, size) < 1e-3f, $"{type}: size {mesh.Bounds.Size}");
        Assert.True(mesh.Bounds.Center.Length() < 1e-3f, $"{type}: centre {mesh.Bounds.Center}");
        Assert.Equal(type, mesh.Kind);
    }

    [Fact]
    public void Changing_mesh_data_bumps_the_version_and_refits_the_bounds()
    {
        var mesh = new Mesh();
        var before = mesh.Version;

        mesh.Vertices = [new Vector3(-1, 0, 0), new Vector3(3, 2, 0), new Vector3(0, 0, 5)];
        mesh.Indices = [0, 1, 2];
        mesh.RecalculateNormals();

        Assert.True(mesh.Version > before);
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Bounds.Min);
        // The maximum is no vertex of the mesh: X 3 and Y 2 come from the second corner, Z 5 from
        // the third.
        Assert.Equal(new Vector3(3, 2, 5), mesh.Bounds.Max);
        var expected = Vector3.Normalize(Vector3.Cross(mesh.Vertices[1] - mesh.Vertices[0], mesh.Vertices[2] - mesh.Vertices[0]));
        Assert.All(mesh.Normals, nn => Assert.True(Vector3.Distance(nn, expected) < 1e-5f));
    }

    [Fact]
    public void World_bounds_of_a_turned_box_hold_its_corners()
    {
        var b = Mesh.Primitive(PrimitiveType.Box).Bounds;
        // System.Numerics uses row vectors, so the product applies left to right: scale, turn,
        // then move.
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0);

        var world = b.Transformed(m);

        // The scaled box has half sizes 1 and 0.5 in X and Z. Turned by 45 degrees, both add to
        // each axis: (1 + 0.5) × 0.7071 = 1.0607. Y lies on the turning axis and stays 0.5.
        var half = (2 * 0.5f + 0.5f) * MathF.Sqrt(0.5f);
        Assert.True(Vector3.Distance(world.Center, new Vector3(10, 0, 0)) < 1e-4f);
        Assert.True(Vector3.Distance(world.Extents, new Vector3(half, 0.5f, half)) < 1e-4f, $"{world.Extents}");
    }
}
