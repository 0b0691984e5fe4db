using System.Numerics;
using Engine;
using Vantrel.Idle;
using Range = Vantrel.Utils.Range;

namespace Game.Tests.UI;

/// <summary>The small components scenes are dressed with: swivels, camera followers, material draws and idle actions.</summary>
public sealed class SceneEffectsTests
{
    [Theory]
    // range, game time, expected angle about the axis
    [InlineData(-45f, 45f, 0f, 0f)]
    [InlineData(-45f, 45f, MathF.PI, 45f)]          // sin(π × 0.5) = 1: the far end
    [InlineData(-45f, 45f, 3f * MathF.PI, -45f)]    // sin(3π/2) = -1: the near end
    [InlineData(350f, 10f, MathF.PI, 10f)]          // the short way through 0, not 340 degrees round
    [InlineData(350f, 10f, 3f * MathF.PI, -10f)]
    [InlineData(350f, 10f, 0f, 0f)]
    public void A_swivel_swings_between_its_angles_the_shorter_way(float min, float max, float time, float degrees)
    {
        using var host = new EngineHost();
        var swivel = new SceneObject("Fan").AddComponent<Swivel>();
        swivel.range = new Range(min, max, true);

        var rotation = swivel.RotationAt(time);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, expected)) > 0.9999f, $"at {time} s: {rotation}, expected {degrees} degrees");
    }

    [Fact]
    public void A_swivel_turns_its_object_every_frame()
    {
        using var host = new EngineHost();
        var swivel = new SceneObject("Camera arm").AddComponent<Swivel>();
        swivel.speed = 2f;
        host.Run(0.5f);
        var first = swivel.Transform.LocalRotation;
        host.Run(0.5f);
        Assert.NotEqual(first, swivel.Transform.LocalRotation);
        Assert.Equal(swivel.RotationAt(Vantrel.Idle.ControllerGame.GameTime), swivel.Transform.LocalRotation);
    }

    [Fact]
    public void A_tag_follower_points_its_camera_at_the_first_tagged_object_when_made()
    {
        using var host = new EngineHost();
        var player = new SceneObject("Player") { Tag = "Player" };
        var cameraObject = new SceneObject("GameCam");
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<VirtualCamera>();
        cameraObject.AddComponent<TagFollower>().Tag = "Player";

        cameraObject.SetActive(true);

        Assert.Same(player.Transform, camera.Follow);
    }

    public static TheoryData<int[], int> Draws => new()
    {
        // weights of materials A, B, C and the one every slot gets
        { new[] { 0, 5, 0 }, 1 },
        { new[] { 0, 0, 0 }, 2 },   // no weight at all: the last of the list
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_material_randomizer_fills_each_renderer_slot_by_weight_on_its_first_frame(int[] weights, int winner)
    {
        using var host = new EngineHost();
        var materials = weights.Select((w, i) => new MaterialWeight { Material = new Material { Name = "M" + i }, _weight = w }).ToList();
        var owner = new SceneObject("Chairs");
        var chairs = Enumerable.Range(0, 3).Select(i => new SceneObject("Chair " + i).AddComponent<MeshRenderer>()).ToList();
        var randomizer = owner.AddComponent<MaterialRandomizer>();
        randomizer.Materials = materials;
        randomizer.Renderers = chairs.Select(c => new RendererChannel { Renderer = c, Channel = 0 }).ToList();

        host.Step();

        Assert.All(chairs, c => Assert.Same(materials[winner].Material, c.SharedMaterials[0]));
    }

    [Fact]
    public void An_idle_action_is_zero_five_times_in_thirteen_and_otherwise_one_to_eight()
    {
        Rng.Seed(11);
        var counts = new int[9];
        const int draws = 13_000;
        for (var i = 0; i < draws; i++) counts[RandomAction.NextAction()]++;

        Assert.InRange(counts[0], 4_600, 5_400);
        for (var a = 1; a <= 8; a++) Assert.InRange(counts[a], 850, 1_150);
    }
}

/// <summary>The envelope marker over the first guest still missing a product, in World 1 with supporters queueing for flyers.</summary>
public sealed class FollowAgentWithOrderTests
{
    [Fact]
    public void The_marker_keeps_its_guest_until_it_has_the_product_then_moves_on_and_hides_when_nobody_misses_it()
    {
        using var s = Game.Tests.Play.PlaySession.WithStations(new SaveStation { id = "flyer_rack", level = 1 });
        var flyer = s.Asset<ProductDef>("products/maple/Flyer");
        var follower = new SceneObject("EnvelopeMarker").AddComponent<FollowAgentWithOrder>();
        follower.RequestedProduct = flyer;
        follower.model = new SceneObject("Envelope");
        follower.model.Transform.SetParent(follower.Transform, false);
        bool Missing(Agent a) => a.IsAlive() && a.AgentType == AgentType.GUEST && a.GetMissingProductCount(flyer) > 0;

        s.RunUntil(() => s.Agents!.People.Count(Missing) >= 2, 120f, "two supporters wanting flyers");
        s.Step();
        var first = follower.target!;
        Assert.Same(s.Agents!.People.First(Missing), first);
        Assert.True(follower.model.ActiveSelf);
        Assert.True(Vector3.Distance(first.Transform.Position, follower.Transform.Position) < 0.1f);

        // the first guest gets every flyer it wants: the marker moves to the next one
        Hand(first, flyer);
        s.Step(30);
        Assert.NotSame(first, follower.target);
        Assert.True(Missing(follower.target!));

        // with no guest missing flyers, the marker hides
        foreach (var spawner in s.Agents.Spawns) spawner.Enabled = false;
        foreach (var guest in s.Agents.People.Where(Missing).ToList()) Hand(guest, flyer);
        s.Step(30);
        Assert.Null(follower.target);
        Assert.False(follower.model.ActiveSelf);
    }

    // Puts into the guest's arms as many of the product as it still misses.
    private static void Hand(Agent guest, ProductDef product)
    {
        var missing = guest.GetMissingProductCount(product);
        for (var i = 0; i < missing; i++)
        {
            var made = SceneObject.Instantiate(product.Template!);
            made.Definition = product;
            guest.TransferProduct(made, 0f);
        }
    }
}
