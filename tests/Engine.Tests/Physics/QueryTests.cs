/*
 * Checks ray casts and sphere overlaps against a few colliders placed in a fresh host for each
 * case. The host is never stepped, so the queries have to see colliders that were added or moved a
 * moment earlier.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;

public class QueryTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Unit boxes put the hit half a unit before the centre, as in 3 - 0.5 = 2.5. Mask 1 &lt;&lt; 4
    /// leaves just the box on layer 4, and 1 &lt;&lt; 6 matches nothing, so null stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.Physics.AllLayers, false, "Near", 2.5f)]
    [InlineData(Engine.Physics.Physics.AllLayers, true, "Zone", 1.5f)]
    [InlineData(1 << 4, false, "Far", 5.5f)]
    [InlineData(1 << 6, false, null, 0f)]
    public void Raycast_finds_the_nearest_collider_by_mask_and_trigger_option(int mask, bool triggers, string? expected, float distance)
    {
        World.Box("Zone", new Vector3(2, 0, 0), Vector3.One, trigger: true);
        World.Box("Near", new Vector3(3, 0, 0), Vector3.One);
        World.Box("Far", new Vector3(6, 0, 0), Vector3.One, layer: 4);
        var s = new SceneObject("Ball");
        // Sits behind the ray's origin, so reporting it would mean the direction was ignored.
        s.Transform.Position = new Vector3(-3, 0, 0);
        s.AddComponent<SphereCollider>();

        var hit = Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var info, 100f, mask, triggers);

        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(-Vector3.UnitX, info.Normal);
    }

    [Fact]
    public void Overlap_sphere_lists_touching_shapes_of_every_kind()
    {
        // Reaches from x = 0.9 to 1.9, so it enters the unit sphere by 0.1; the ground at -0.9
        // does the same from below.
        World.Box("Box", new Vector3(1.4f, 0, 0), Vector3.One);
        var capsule = new SceneObject("Capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(0, 0, -1.4f);
        var far = new SceneObject("Far").AddComponent<SphereCollider>();
        far.Transform.Position = new Vector3(0, 0, 5);
        World.Ground(-0.9f);
        // Surrounds the query centre, so nothing but its trigger flag can keep it out of the first
        // result.
        World.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);

        // Sorted by name, so the test does not depend on the order in which the query returns
        // colliders.
        var names = Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).OrderBy(n => n).ToArray();

        Assert.Equal(new[] { "Box", "Capsule", "Ground" }, names);
        Assert.Contains(Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 1f, includeTriggers: true), c => c.Name == "Zone");
    }
}
