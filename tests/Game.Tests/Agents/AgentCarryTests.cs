/*
 * Tests the stack of products an agent carries: adding, removing and counting, the layout as a
 * column or along a chain of bones, and the carrying pose and capacity sign that follow the load.
 * MakeWalker assembles a carrier with its holder, rigs and sign, applies the test's own setup, and
 * then activates and initialises it. ChainWalker does the same with bones added. Products are
 * listed bottom first, and their local positions are relative to the holder. Pose, jumps and bone
 * layout need time to pass, so those tests run or step the world before they assert.
 */
using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Game.Tests.Agents.AgentsFixture;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Agents;

public class AgentCarryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own world,
    /// started in the constructor and disposed afterwards.
    /// </summary>
    private readonly StationsFixture _world = new();
    private readonly ProductDef _flyer;
    private readonly ProductDef _coffee;

    public AgentCarryTests()
    {
        _flyer = _world.Kind("flyer");
        _coffee = _world.Kind("coffee");
        _world.Start();
    }

    public void Dispose() => _world.Dispose();

    private sealed record Walker(TestCarrier Carrier, AgentCarry Carry, Transform Holder, RigLayer CarryRig, RigLayer LeanRig, RigConstraints Rig, SignMax Sign, Text Count);

    /// <summary>A walker with a holder, both rig layers, a capacity sign over the stack and a capacity of 4 (4.9 bought).</summary>
    private static Walker MakeWalker(Action<AgentCarry>? setup = null, bool rigs = true)
    {
        var obj = new SceneObject("Walker");
        // Kept inactive until the holder, rigs and the test's setup are in place, so that
        // activation and Init find them already set.
        obj.SetActive(false);
        var carrier = obj.AddComponent<TestCarrier>();
        carrier.Definition = Volunteer();
        carrier.Definition.CapacityLevel = 2;
        var model = SceneObject.Create("Model", obj.Transform);
        var rig = model.AddComponent<RigConstraints>();
        var carryRig = SceneObject.Create("CarryRig", model.Transform).AddComponent<RigLayer>();
        var leanRig = SceneObject.Create("CarryLeanRig", model.Transform).AddComponent<RigLayer>();
        var holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var sign = SceneObject.CreateUI("Sign", holder);
        var progress = SceneObject.CreateUI("Progress", sign.Transform);
        var count = SceneObject.CreateUI("Count", progress.Transform).AddComponent<Text>();
        // The sign is never assigned to the carry here; a later test checks that the carry finds
        // it by itself.
        var signMax = sign.AddComponent<SignMax>();
        signMax.progressHolder = progress;
        signMax.progressText = count;
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = holder;
        if (rigs)
        {
            // Skipped when rigs is false, which leaves both fields unset although the layers exist
            // and are still returned in the Walker.
            carry.carryRig = carryRig;
            carry.carryLeanRig = leanRig;
        }
        setup?.Invoke(carry);
        obj.SetActive(true);
        carry.Init(carrier, null);
        return new Walker(carrier, carry, holder, carryRig, leanRig, rig, signMax, count);
    }

    private Product Make(ProductDef kind, float size = 0.1f) => MakeProduct(kind, null, size);

    /// <summary>
    /// Joins the kinds from the bottom of the stack to the top, so "flyer coffee" means the coffee
    /// is on top.
    /// </summary>
    private static string Kinds(AgentCarryBase carry) => string.Join(" ", carry.Products.Select(p => p.Definition!.Name));

    [Fact]
    public void An_empty_stack_holds_nothing_gives_nothing_and_drops_the_carrying_pose()
    {
        var w = MakeWalker();
        // Raises the pose by hand, target and weight alike, so the drop to 0 has to come from
        // emptying the stack.
        w.Carry.carryRigWeightTarget = 1f;
        w.CarryRig.Weight = 1f;

        w.Carry.DestroyProducts();
        _world.Run(0.5f);

        Assert.Equal(0, w.Carry.TotalProductCount);
        Assert.Null(w.Carry.GetTopProduct());
        Assert.Null(w.Carry.GetProductsGuids());
        Assert.Null(w.Carry.RemoveProduct(_flyer));
        // Null asks for whatever is on top, and with an empty stack that is nothing.
        Assert.Null(w.Carry.RemoveProduct(null));
        Assert.Equal(0f, w.CarryRig.Weight);
    }

    [Theory]
    [InlineData("flyer", "flyer coffee", 2)]
    [InlineData("coffee", "flyer flyer", 1)]
    [InlineData("any", "flyer coffee", 2)]
    [InlineData(null, "flyer coffee", 2)]
    public void Removing_takes_the_upper_product_of_the_kind_and_the_wildcard_takes_the_top(string? kind, string left, int takenIndex)
    {
        var w = MakeWalker();
        var stack = new List<Product> { Make(_flyer), Make(_coffee), Make(_flyer) };
        w.Carry.AddProducts(stack);
        var updates = 0;
        w.Carry.OnCarryUpdated.AddListener(() => updates++);
        var wanted = kind switch { "flyer" => _flyer, "coffee" => _coffee, "any" => _world.Any, _ => null };

        var taken = w.Carry.RemoveProduct(wanted);

        Assert.Same(stack[takenIndex], taken);
        Assert.Equal(left, Kinds(w.Carry));
        // Removal leaves the product parented to the holder, so whoever takes it has to move it
        // elsewhere.
        Assert.Same(w.Holder, taken!.Transform.Parent);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Removing_a_kind_not_carried_gives_none_and_changes_nothing()
    {
        var w = MakeWalker();
        w.Carry.AddProducts(new List<Product> { Make(_flyer) });
        var updates = 0;
        w.Carry.OnCarryUpdated.AddListener(() => updates++);

        Assert.Null(w.Carry.RemoveProduct(_coffee));
        // A failed removal raises no update, so listeners hear just real changes.
        Assert.Equal(("flyer", 0), (Kinds(w.Carry), updates));
    }

    [Theory]
    [InlineData("flyer", 2)]
    [InlineData("coffee", 1)]
    [InlineData("any", 3)]
    [InlineData(null, 3)]
    public void Counting_a_kind_counts_its_products_and_the_wildcard_counts_all(string? kind, int expected)
    {
        var w = MakeWalker();
        w.Carry.AddProducts(new List<Product> { Make(_flyer), Make(_coffee), Make(_flyer) });
        var wanted = kind switch { "flyer" => _flyer, "coffee" => _coffee, "any" => _world.Any, _ => null };
        Assert.Equal(expected, w.Carry.GetProductCount(wanted));
        // The top is reported as a kind, not as the product itself, and counting leaves it in
        // place.
        Assert.Equal(_flyer, w.Carry.GetTopProduct());
    }

    [Theory]
    [InlineData(1f, new[] { 0f, 0.4f, 0.8f, 0f }, 0.4f)]
    [InlineData(0f, new[] { 0f, 0.4f, 0.8f, 1.2f }, 1.6f)]
    [InlineData(-1f, new[] { 0f, 0.4f, 0.8f, 1.2f }, 1.6f)]
    public void A_column_wraps_back_to_the_bottom_at_its_height_limit(float maxHeight, float[] heights, float top)
    {
        var w = MakeWalker(c => c.maxStackHeight = maxHeight);
        var stack = Enumerable.Range(0, 4).Select(_ => Make(_flyer, 0.4f)).ToList();

        w.Carry.AddProducts(stack.Take(3).ToList());
        // The wrap happens as soon as the third product passes the limit, so the top is already
        // back at 0 before a fourth arrives.
        if (maxHeight > 0f) Assert.Equal(0f, w.Carry.StackTopPosition.Y, 4);
        w.Carry.AddProducts(stack.Skip(3).ToList());

        Assert.Equal(heights, stack.Select(p => MathF.Round(p.Transform.LocalPosition.Y, 4)));
        Assert.Equal(top, w.Carry.StackTopPosition.Y, 4);
    }

    [Fact]
    public void A_carrier_lays_out_the_same_jitter_on_every_pass_drawing_the_position_first()
    {
        var w = MakeWalker(c =>
        {
            // The range is symmetric in X and Z with no Y part, so jitter never changes the
            // stacking heights.
            c.positionRandomMin = new Vector3(-0.1f, 0f, -0.2f);
            c.positionRandomMax = new Vector3(0.1f, 0f, 0.2f);
            c.rotationRandomMax = new Vector3(0f, 90f, 0f);
        });
        var stack = new List<Product> { Make(_flyer, 0.5f), Make(_coffee, 0.5f) };
        w.Carry.AddProducts(stack);
        var first = stack.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)).ToList();

        // Three ways to lay the stack out again: a direct pass, a removal and a re-add. The same
        // places must come out each time, or products would twitch whenever the load changes.
        w.Carry.UpdateProductsPositions();
        w.Carry.RemoveProduct(_coffee);
        w.Carry.AddProducts(new List<Product> { stack[1] });

        Assert.Equal(first, stack.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)));
        // Replays the carrier's seeded sequence: each product uses one draw for position and then
        // one for rotation. Swapping or adding draws in the layout would shift everything after
        // them.
        var random = new System.Random(w.Carry.randomSeed);
        var t1 = (float)random.NextDouble();
        var t2 = (float)random.NextDouble();
        // One draw drives X and Z together, so the offset lies on the line between the two
        // corners: a draw of 0.5 gives no offset, a draw of 1 gives (0.1, 0, 0.2).
        Near(new Vector3(-0.1f + 0.2f * t1, 0f, -0.2f + 0.4f * t1), first[0].LocalPosition);
        Same(Quat.Euler(0f, 90f * t2, 0f), first[0].LocalRotation);
        // The third draw belongs to the second product, which also sits 0.5 higher, on top of the
        // first.
        var u1 = (float)random.NextDouble();
        Near(new Vector3(-0.1f + 0.2f * u1, 0.5f, -0.2f + 0.4f * u1), first[1].LocalPosition);
    }

    [Fact]
    public void Saved_kinds_load_bottom_first_skipping_unknown_ids_and_kinds_without_a_template()
    {
        var bare = _world.Kind("bare");
        // Without a template there is nothing to instantiate, so this known kind has to be skipped
        // just like the unknown id.
        bare.Template = null;
        var w = MakeWalker();

        // "COFFEE" must still find the coffee kind, so ids are matched without regard to case.
        w.Carry.AddProducts(new List<string> { "flyer", "lost", "COFFEE", "bare", "flyer" });

        Assert.Equal("flyer coffee flyer", Kinds(w.Carry));
        Assert.Equal(new[] { "flyer", "coffee", "flyer" }, w.Carry.GetProductsGuids());
        Assert.All(w.Carry.Products, p => Assert.Same(w.Holder, p.Transform.Parent));
        Assert.True(_world.Logs.Contains("Cannot find product with guid lost", LogLevel.Warning));
        Assert.True(_world.Logs.Contains("Cannot instantiate product  from bare", LogLevel.Warning));
        // Three loaded products of 0.1 each; the two skipped ids add no height.
        Assert.Equal(0.3f, w.Carry.StackTopPosition.Y, 4);
    }

    [Fact]
    public void A_transferred_product_jumps_onto_the_top()
    {
        var w = MakeWalker();
        w.Carry.AddProducts(new List<Product> { Make(_flyer, 0.3f) });
        var coffee = Make(_coffee);
        coffee.Transform.Position = new Vector3(4f, 0f, 0f);

        // The product counts as carried at once, while its jump is still to play.
        w.Carry.TransferProduct(coffee, 0.1f);
        // A null product is ignored and leaves the stack as it was.
        w.Carry.TransferProduct(null, 0f);

        Assert.Equal("flyer coffee", Kinds(w.Carry));
        Assert.True(coffee.IsAnimating);
        // Covers the 0.1-second delay and the whole jump.
        _world.Run(1.5f);
        Assert.False(coffee.IsAnimating);
        // The coffee lands at 0.3, the height of the flyer beneath it.
        Near(new Vector3(0f, 0.3f, 0f), coffee.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, false, 0f, 0f)]
    [InlineData(1, false, 1f, 0.5f)]
    [InlineData(2, false, 1f, 1f)]
    [InlineData(3, false, 1f, 1f)]
    [InlineData(2, true, 0f, 0f)]
    public void The_carrying_pose_follows_the_load_and_a_paused_carrier_drops_it(int count, bool paused, float carry, float lean)
    {
        var w = MakeWalker();
        w.Carrier.Paused = paused;
        w.Carry.AddProducts(Enumerable.Range(0, count).Select(_ => Make(_flyer)).ToList());
        // The weights are compared exactly, so the blend must have finished by now.
        _world.Run(0.8f);

        Assert.Equal((carry, lean), (w.CarryRig.Weight, w.LeanRig.Weight));

        w.Carrier.Paused = false;
        // Adding one product after the pause brings the pose back: a stack that was empty now has
        // one product and leans 0.5, the others have at least two and lean fully.
        w.Carry.AddProducts(new List<Product> { Make(_flyer) });
        _world.Run(0.8f);
        Assert.Equal((1f, count == 0 ? 0.5f : 1f), (w.CarryRig.Weight, w.LeanRig.Weight));
    }

    [Fact]
    public void Without_a_carry_rig_the_lean_is_never_driven()
    {
        var w = MakeWalker(rigs: false);
        // An odd value that no load would produce, so any write to the lean weight would show.
        w.LeanRig.Weight = 0.25f;
        w.Carry.carryLeanRig = w.LeanRig;
        w.Carry.AddProducts(new List<Product> { Make(_flyer), Make(_flyer) });
        _world.Run(0.8f);
        Assert.Equal(0.25f, w.LeanRig.Weight);
    }

    [Fact]
    public void The_capacity_sign_counts_the_stack_against_the_carriers_capacity_and_rides_on_top()
    {
        var w = MakeWalker();
        Assert.Same(w.Sign, w.Carry.signMax);

        w.Carry.AddProducts(new List<Product> { Make(_flyer, 0.25f), Make(_coffee, 0.25f) });
        _world.Run(0.8f);

        Assert.True(w.Sign.IsActive);
        // The capacity of 4.9 appears as 4, so the fraction is dropped and not rounded up.
        Assert.Equal("2 / 4", w.Count.Value);
        // The sign rides at its own offset above the stack top, here 0.25 + 0.25 = 0.5.
        Near(w.Sign.positionOnTopOffset + new Vector3(0f, 0.5f, 0f), w.Sign.Transform.LocalPosition);

        // Lowering the level raises no update itself; the removal that follows refreshes the sign,
        // which must then read the new capacity of 2.
        w.Carrier.Definition!.CapacityLevel = 0;
        w.Carry.RemoveProduct(null);
        Assert.Equal("1 / 2", w.Count.Value);
    }

    [Fact]
    public void Hiding_the_stack_hides_the_holder_and_switches_the_pose_off()
    {
        var w = MakeWalker();
        Assert.Same(w.Rig, w.Carry.rigBuilder);

        w.Carry.IsEnabled = false;
        // Fails if either is still on, so the holder and the rig must both be switched off.
        Assert.False(w.Holder.SceneObject.ActiveSelf || w.Rig.Enabled);
        w.Carry.IsEnabled = true;
        Assert.True(w.Holder.SceneObject.ActiveSelf && w.Rig.Enabled);
    }

    [Fact]
    public void Destroying_the_products_empties_the_stack_and_brings_the_top_back_to_the_bottom()
    {
        var w = MakeWalker();
        var stack = new List<Product> { Make(_flyer), Make(_coffee) };
        w.Carry.AddProducts(stack);
        var updates = 0;
        w.Carry.OnCarryUpdated.AddListener(() => updates++);

        w.Carry.DestroyProducts();

        Assert.All(stack, p => Assert.False(p.IsAlive()));
        // Clearing the whole stack raises a single update, not one for each product.
        Assert.Equal((0, Vector3.Zero, 1), (w.Carry.TotalProductCount, w.Carry.StackTopPosition, updates));
    }

    private static Transform Bone(Transform parent, string name, Vector3 position)
    {
        var bone = SceneObject.Create(name, parent).Transform;
        bone.Position = position;
        return bone;
    }

    /// <summary>A walker whose stack follows bones placed at the given world points (holder at the origin).</summary>
    private Walker ChainWalker(params Vector3[] points) => MakeWalker(c =>
    {
        // Setup runs before activation, so the carry already has its bones when it is initialised.
        // They hang from the walker and not from the holder.
        for (var i = 0; i < points.Length; i++) c.bones.Add(Bone(c.Transform, "CarryStack" + i, points[i]));
    });

    [Fact]
    public void A_stack_bends_along_the_bone_chain_and_starts_again_at_its_root_once_the_chain_is_used_up()
    {
        // The chain goes one unit up, then one unit forward. Products of 0.5 start at distances 0,
        // 0.5, 1 and 1.5 along it, so the fourth is half way along the forward part at (0, 1,
        // 0.5).
        var w = ChainWalker(Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 1f));
        var stack = Enumerable.Range(0, 5).Select(_ => Make(_flyer, 0.5f)).ToList();
        w.Carry.AddProducts(stack);
        _world.Step(2);

        Near(new Vector3(0f, 0f, 0f), stack[0].Transform.LocalPosition);
        Near(new Vector3(0f, 0.5f, 0f), stack[1].Transform.LocalPosition);
        Near(new Vector3(0f, 1f, 0f), stack[2].Transform.LocalPosition);
        Near(new Vector3(0f, 1f, 0.5f), stack[3].Transform.LocalPosition);
        // Five products cover a distance of 2.5, which is 0.5 past the last bone: the last segment
        // carries on in its own direction.
        Near(new Vector3(0f, 1f, 1.5f), w.Carry.StackTopPosition);

        // Two bones make one segment extended tenfold: 10 units in all, so the fourth product of 4 starts again.
        var straight = ChainWalker(Vector3.Zero, new Vector3(0f, 1f, 0f));
        var tall = Enumerable.Range(0, 4).Select(_ => Make(_coffee, 4f)).ToList();
        straight.Carry.AddProducts(tall);
        _world.Step(2);
        // The third product starts at 8 and reaches 12, past the end; it is the next one, due to
        // start at 12, that returns to the root.
        Assert.Equal(new[] { 0f, 4f, 8f, 0f }, tall.Select(p => MathF.Round(p.Transform.LocalPosition.Y, 3)));
    }

    [Fact]
    public void The_chain_follows_its_bones_as_they_move()
    {
        var w = ChainWalker(Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f));
        var stack = new List<Product> { Make(_flyer, 1f), Make(_flyer, 1f) };
        w.Carry.AddProducts(stack);
        _world.Step(2);
        Near(new Vector3(0f, 1f, 0f), stack[1].Transform.LocalPosition);

        // Just the bones move, with no product added or removed, so the new layout must come from
        // stepping the world. The second product stays at distance 1, which now lies along X.
        w.Carry.bones[1].Position = new Vector3(1f, 0f, 0f);
        w.Carry.bones[2].Position = new Vector3(2f, 0f, 0f);
        _world.Step(2);

        Near(new Vector3(1f, 0f, 0f), stack[1].Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_single_bone_lays_nothing_out_and_a_chain_without_length_keeps_the_stack_at_its_root(int bones)
    {
        var root = new Vector3(0f, 1.2f, 0.3f);
        // Repeating one point gives either a single bone, which forms no segment, or three bones
        // whose segments have zero length.
        var w = ChainWalker(Enumerable.Repeat(root, bones).ToArray());
        var stack = new List<Product> { Make(_flyer), Make(_flyer) };
        w.Carry.AddProducts(stack);
        // Moves the second product out of place to tell the cases apart: with one bone nothing
        // puts it back, while the chain without length pulls it to its root.
        stack[1].Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        _world.Step(3);

        var expected = bones == 1 ? new Vector3(5f, 5f, 5f) : root;
        Near(expected, stack[1].Transform.LocalPosition);
    }
}
