/*
 * Tests the shape geometry directly, with no host or scene objects. Make turns a readable name
 * into a shape, and the overlap cases pair those names up. The ray cases carry their own origins,
 * directions and expected hits. Positions are picked close to touching, so a test on bounding
 * boxes alone would give wrong answers.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

using Engine.Physics;
using Engine.Scene;

public class ShapeMathTests
{
    private static readonly Quaternion Turn45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    /// <summary>
    /// Box sizes are half extents, so 0.5 makes a unit cube. Turned by 45 degrees about Y, its
    /// edges reach 0.707 along X and Z while its faces stay 0.5 from the centre.
    /// </summary>
    private static ColliderShape Make(string s) => s switch
    {
        "unit box" => ColliderShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f)),
        "turned box" => ColliderShape.Box(Vector3.Zero, Turn45, new Vector3(0.5f)),
        "box at corner" => ColliderShape.Box(new Vector3(0.95f, 0, 0.95f), Quaternion.Identity, new Vector3(0.5f)),
        "box beside" => ColliderShape.Box(new Vector3(0.95f, 0, 0), Quaternion.Identity, new Vector3(0.5f)),
        "sphere at corner" => ColliderShape.Sphere(new Vector3(0.8f, 0, 0.8f), 0.45f),
        "sphere off corner" => ColliderShape.Sphere(new Vector3(0.8f, 0, 0.8f), 0.4f),
        "lying capsule" => ColliderShape.Capsule(new Vector3(-2, 0.8f, 0), new Vector3(2, 0.8f, 0), 0.35f),
        "high capsule" => ColliderShape.Capsule(new Vector3(-2, 0.8f, 0), new Vector3(2, 0.8f, 0), 0.25f),
        "floor" => ColliderShape.Plane(new Vector3(0, -0.45f, 0), Vector3.UnitY),
        "low floor" => ColliderShape.Plane(new Vector3(0, -0.55f, 0), Vector3.UnitY),
        _ => throw new ArgumentException(s),
    };

    /// <summary>
    /// The box corner at (0.5, 0.5) is 0.3 * 1.414 = 0.424 from a sphere centre at (0.8, 0.8):
    /// radius 0.45 touches, 0.4 does not. The corner box begins at (0.45, 0.45), 0.636 along the
    /// diagonal and beyond the turned face at 0.5, though their bounds overlap. The capsules reach
    /// down to 0.45 and 0.55 against a top at 0.5.
    /// </summary>
    [Theory]
    [InlineData("unit box", "box at corner", true)]
    [InlineData("turned box", "box at corner", false)]
    [InlineData("turned box", "box beside", true)]
    [InlineData("unit box", "sphere at corner", true)]
    [InlineData("unit box", "sphere off corner", false)]
    [InlineData("unit box", "lying capsule", true)]
    [InlineData("unit box", "high capsule", false)]
    [InlineData("turned box", "floor", true)]
    [InlineData("turned box", "low floor", false)]
    [InlineData("sphere off corner", "high capsule", false)]
    public void Shapes_overlap_exactly_not_by_their_bounds(string a, string b, bool overlap)
    {
        Assert.Equal(overlap, ShapeMath.Overlaps(Make(a), Make(b)));
        // Swapping the arguments must not change the answer, whichever kind of shape comes first.
        Assert.Equal(overlap, ShapeMath.Overlaps(Make(b), Make(a)));
    }

    /// <summary>
    /// Each distance is the way to the centre less the shape's extent: 5 - 0.5 = 4.5 for the
    /// sphere, 5 - (1 + 0.5) = 3.5 for the cap. The floor lies at -0.45, so 3 + 0.45 = 3.45. The
    /// turned box is approached along its turned face normal.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Rays => new()
    {
        { "sphere", new Vector3(-5, 0, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule side", new Vector3(0, 0.5f, -5), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "capsule cap", new Vector3(0, 5, 0), -Vector3.UnitY, 3.5f, Vector3.UnitY },
        { "turned box", Vector3.Transform(Vector3.UnitX, Turn45) * 5f, -Vector3.Transform(Vector3.UnitX, Turn45), 4.5f, Vector3.Transform(Vector3.UnitX, Turn45) },
        { "floor", new Vector3(0, 3, 0), -Vector3.UnitY, 3.45f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_each_shape_at_its_surface_with_its_normal(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var s = shape switch
        {
            "sphere" => ColliderShape.Sphere(Vector3.Zero, 0.5f),
            "capsule side" or "capsule cap" => ColliderShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f),
            "turned box" => Make("turned box"),
            _ => Make("floor"),
        };

        Assert.True(ShapeMath.Raycast(s, origin, dir, 100f, out var t, out var n));

        Assert.Equal(distance, t, 3);
        Assert.True(Vector3.Distance(normal, n) < 1e-3f, $"normal {n}");
        // A ray that ends 0.01 before the surface must miss, which proves that the maximum
        // distance is respected.
        Assert.False(ShapeMath.Raycast(s, origin, dir, distance - 0.01f, out _, out _));
    }
}
