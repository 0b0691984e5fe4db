/*
 * Checks how product kinds are looked up and how a product moves to a new parent. TransferProduct
 * plays a timed jump, MoveProduct places at once and stops a running jump, and UpdatePosition
 * relays a resting product. IsAnimating is true from the start of a transfer, delay included,
 * until its final punch is over. The tests step engine time to look at a move between these
 * phases.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafProductTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.TearDown();

    /// <summary>
    /// The third case matches two entries apart from letter case. Index 1 is expected although
    /// index 2 comes later, so list order decides. An unknown or null id gives null.
    /// </summary>
    [Theory]
    [InlineData("3F0C5C2E-AAAA", 0)]
    [InlineData("3f0c5c2e-aaaa", 0)]
    [InlineData("3f0c5c2e-BBBB", 1)]
    [InlineData("nobody", -1)]
    [InlineData(null, -1)]
    public void Kinds_are_found_by_id_ignoring_case_first_in_list_order(string? guid, int expected)
    {
        var collection = new ProductCollection
        {
            Products = { Kind("3f0c5c2e-aaaa"), Kind("3f0c5c2e-bbbb"), Kind("3F0C5C2E-BBBB") },
        };

        var found = collection.GetProductDefiniton(guid);

        Assert.Same(expected < 0 ? null : collection.Products[expected], found);
    }

    [Fact]
    public void The_wildcard_kind_is_searched_again_until_one_is_listed()
    {
        var collection = new ProductCollection { Products = { Kind("a") } };
        // A failed search must not be remembered, or the kind added below would go unseen. A
        // successful one is kept, even after the list is cleared.
        Assert.Null(collection.ProductAny);

        var any = Kind("any", any: true);
        collection.Products.Add(any);

        Assert.Same(any, collection.ProductAny);
        collection.Products.Clear();
        Assert.Same(any, collection.ProductAny);
    }

    [Fact]
    public void A_jump_leaves_after_its_delay_lands_and_ends_after_its_punch()
    {
        var shelf = new SceneObject("Shelf");
        shelf.Transform.Position = new Vector3(0, 0, 5);
        var product = MakeProduct(Kind("papers"));
        var target = new Vector3(1, 0, 0);

        product.TransferProduct(shelf.Transform, new PosDir(target), 0.5f, 0.3f);
        Assert.True(product.IsAnimating);
        Assert.Same(shelf.Transform, product.Transform.Parent);

        // At 0.48 s the 0.5 s delay is still running. The product is already a child of the shelf
        // at z 5 but has kept its world position, so its local z is -5.
        _f.Run(0.48f);
        Near(new Vector3(0, 0, -5), product.Transform.LocalPosition);
        _f.Run(0.1f);
        Assert.True(product.Transform.LocalPosition.Y > 0.5f, "mid-jump the product is in the air");
        // This reaches 0.83 s, just past the landing at 0.5 + 0.3 = 0.8 s.
        _f.Run(0.25f);
        Near(target, product.Transform.LocalPosition);
        Assert.True(product.IsAnimating, "the punch still plays after landing");
        // The whole sequence lasts 2.5 times the jump, 0.75 s, so it ends at 1.25 s; this run
        // reaches 1.28 s.
        _f.Run(0.45f);
        Assert.False(product.IsAnimating);
    }

    [Fact]
    public void A_negative_time_jumps_for_the_default_transfer_time()
    {
        var product = MakeProduct(Kind("papers"));
        var sequence = product.TransferProduct(new SceneObject("Shelf").Transform, new PosDir(Vector3.One), 0f, -1f);

        // The default transfer time is 0.3 s, and the factor 2.5 covers the jump together with its
        // punch.
        Assert.Equal(0.3f * 2.5f, sequence.Duration, 3);
    }

    [Fact]
    public void An_instant_placement_stops_a_jump_where_it_is()
    {
        var product = MakeProduct(Kind("papers"));
        var shelf = new SceneObject("Shelf").Transform;
        var carrier = new SceneObject("Carrier").Transform;
        product.TransferProduct(shelf, new PosDir(new Vector3(5, 0, 0)), 0f, 0.3f);
        _f.Run(0.1f);

        product.MoveProduct(carrier, new PosDir(new Vector3(0, 1, 0), Quaternion.Identity));
        // Runs well past the end of the cancelled jump, so a leftover animation would show as a
        // wrong position or scale.
        _f.Run(1f);

        Assert.False(product.IsAnimating);
        Assert.Same(carrier, product.Transform.Parent);
        Near(new Vector3(0, 1, 0), product.Transform.LocalPosition);
        Near(Vector3.One, product.Transform.LocalScale);
    }

    [Fact]
    public void A_jumping_product_ignores_relayouts()
    {
        var product = MakeProduct(Kind("papers"));
        product.TransferProduct(new SceneObject("Shelf").Transform, new PosDir(new Vector3(2, 0, 0)), 0f, 0.3f);
        _f.Run(0.1f);
        var midway = product.Transform.LocalPosition;

        // A relayout during the jump would pull the product off its path, so the call must leave
        // it where it is.
        product.UpdatePosition(new Vector3(9, 9, 9), Quaternion.Identity, ProductRotation.Local);

        Assert.Equal(midway, product.Transform.LocalPosition);
    }

    [Fact]
    public void A_placement_mode_other_than_local_or_global_changes_nothing()
    {
        var product = MakeProduct(Kind("papers"));
        // The cast makes a value that is neither Local nor Global; the position then stays at
        // zero.
        product.UpdatePosition(new Vector3(1, 2, 3), Quaternion.Identity, (ProductRotation)7);
        Assert.Equal(Vector3.Zero, product.Transform.LocalPosition);
    }

    [Fact]
    public void A_place_without_a_rotation_leaves_the_kind_rotation()
    {
        var product = MakeProduct(Kind("papers", new Vector3(0, 90, 0)));
        // A default Quaternion is all zeros, not Identity, and is treated as no rotation given, so
        // the kind's own turn remains.
        product.UpdatePosition(Vector3.One, default, ProductRotation.Local);
        Same(Quat.Euler(0, 90, 0), product.Transform.LocalRotation);
    }

    /// <summary>
    /// With System.Numerics, q * place turns by place first and then by q. Two 90 degree turns
    /// about different axes do not commute, so the two products end up visibly different, and the
    /// last assertion makes sure the example can tell them apart.
    /// </summary>
    [Fact]
    public void Instant_placement_turns_by_kind_after_place_while_a_jump_ends_turned_the_other_way()
    {
        var kind = Kind("tilted", new Vector3(90, 0, 0));
        var place = Quat.Euler(0, 90, 0);
        var q = Quat.Euler(90, 0, 0);
        var placed = MakeProduct(kind);
        var jumped = MakeProduct(kind);
        var shelf = new SceneObject("Shelf").Transform;

        placed.MoveProduct(shelf, new PosDir(Vector3.Zero, place));
        jumped.TransferProduct(shelf, new PosDir(Vector3.Zero, place), 0f, 0.3f);
        _f.Run(1f);

        Same(q * place, placed.Transform.LocalRotation);
        Same(place * q, jumped.Transform.LocalRotation);
        Assert.True(Quat.Angle(placed.Transform.LocalRotation, jumped.Transform.LocalRotation) > 1f);
    }

    [Fact]
    public void A_global_place_sets_the_world_rotation_under_a_turned_parent()
    {
        var parent = new SceneObject("Turned");
        parent.Transform.Rotation = Quat.Euler(0, 45, 0);
        var product = MakeProduct(Kind("papers"), parent.Transform);

        // Global affects only the rotation: the parent's 45 degrees must not add to the 10, while
        // the position is still local to the parent.
        product.UpdatePosition(Vector3.UnitX, Quat.Euler(0, 10, 0), ProductRotation.Global);

        Same(Quat.Euler(0, 10, 0), product.Transform.Rotation);
        Near(Vector3.UnitX, product.Transform.LocalPosition);
    }
}
