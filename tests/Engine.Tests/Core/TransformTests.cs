/*
 * Checks the Transform hierarchy with small poses whose results can be worked out by hand: world
 * and local positions, Euler angles, sibling order, path lookup and component queries. A host is
 * created before each test and disposed after it. Positions are compared within a small distance,
 * because rotation leaves rounding errors.
 */
using System.Numerics;

namespace Engine.Tests.Core;

using Engine.Hosting;
using Engine.Scene;

public class TransformTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parents_and_keeps_world_on_reparent()
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.Create("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +Z to +X; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // Undoes the parent step by step: (12,0,0) less the position is (2,0,0), turned back is
        // (0,0,2), and halved is the local (0,0,1).
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position) / 1f);

        var other = new SceneObject("O").Transform;
        other.LocalPosition = new Vector3(0, 5, 0);
        child.SetParent(other, keepWorld: true);
        Near(new Vector3(12, 0, 0), child.Position);
        // The new parent has neither rotation nor scale, so keeping the world position is a plain
        // subtraction of (0,5,0).
        Near(new Vector3(12, -5, 0), child.LocalPosition);

        // Without keepWorld the local numbers stay as they are and the world position moves, here
        // to (10,-10,-24).
        child.SetParent(parent, keepWorld: false);
        Near(new Vector3(12, -5, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip_in_the_z_x_y_order(float x, float y, float z)
    {
        var t = new SceneObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Different angle triples can describe the same rotation, so quaternions are compared
        // instead of angles. The absolute value is needed because a quaternion and its negative
        // are the same rotation.
        var q1 = EulerMath.FromEuler(x, y, z);
        var q2 = EulerMath.FromEuler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
        Assert.InRange(back.X, 0, 360); Assert.InRange(back.Y, 0, 360); Assert.InRange(back.Z, 0, 360);
    }

    [Fact]
    public void Degenerate_rotations_never_give_nan()
    {
        var t = new SceneObject("T").Transform;
        // The default quaternion is all zeros and has no length, so normalising it would divide by
        // zero; the setter must give the identity instead.
        t.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        var before = t.Rotation;
        // Looking at its own position gives no direction, so the rotation has to stay unchanged.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        var root = new SceneObject("Root").Transform;
        var a = SceneObject.Create("A", root).Transform;
        var b = SceneObject.Create("B", root).Transform;
        SceneObject.Create("Deep", b);
        b.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A" }, new[] { root.GetChild(0).Name, root.GetChild(1).Name });
        // Moving B to the front pushes A from index 0 to 1.
        Assert.Equal(1, a.SiblingIndex);
        Assert.Equal("Deep", root.Find("B/Deep")!.Name);
        // Walks down to B and Deep, up twice to the root, then down to A.
        Assert.Equal("A", root.Find("B/Deep/../../A")!.Name);
        Assert.Null(root.Find("B/Missing"));
    }

    [Theory]
    [InlineData("", "Root")]
    [InlineData(".", "Root")]
    [InlineData("B", "B")]
    [InlineData("B/", "B")]
    [InlineData("B//Deep", "Deep")]
    [InlineData("./B/./Deep", "Deep")]
    [InlineData("B/Deep/..", "B")]
    [InlineData("Bee", null)]
    [InlineData("B/Dee", null)]
    [InlineData("B/Deep/Deeper", null)]
    [InlineData("..", null)]
    public void Find_reads_each_segment_of_a_path_exactly(string path, string? expected)
    {
        var root = new SceneObject("Root").Transform;
        var b = SceneObject.Create("B", root).Transform;
        SceneObject.Create("Deep", b);
        // A sibling whose name begins with B makes loose matching visible: Bee must find neither B
        // nor Be. Empty and single-dot segments stay in place, and going above the root gives
        // null.
        SceneObject.Create("Be", root);
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void Queries_walk_self_first_then_children_in_order_and_skip_inactive_unless_asked()
    {
        var root = new SceneObject("Root");
        var first = SceneObject.Create("First", root.Transform);
        var second = SceneObject.Create("Second", root.Transform);
        first.AddComponent<Recorder>();
        second.AddComponent<Recorder>();
        // The earlier sibling is switched off, so the default query has to pass over it, while
        // includeInactive finds it first again.
        first.SetActive(false);
        Assert.Equal("Second", root.GetComponentInChildren<Recorder>()!.Name);
        Assert.Equal("First", root.GetComponentInChildren<Recorder>(includeInactive: true)!.Name);
        Assert.Equal(2, SceneObject.FindAll<Recorder>(includeInactive: true).Count);
        // The new leaf has no Recorder, so the search climbs to its parent.
        Assert.Equal("Second", SceneObject.Create("Leaf2", second.Transform).GetComponentInParent<Recorder>()!.Name);
    }
}
