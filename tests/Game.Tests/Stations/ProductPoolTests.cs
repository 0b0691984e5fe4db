/*
 * Checks that a product's scene object can be released, rest for a while and serve again without
 * carrying over anything from its first use. The constructor makes a template with an offset, a
 * stretched scale, a special size and a child renderer, so that a missed reset shows up as a
 * difference. Consumed() makes a product, disturbs it and releases it; the tests then run past the
 * rest time and compare the reused body with a plain copy of the template.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

/// <summary>A consumed product's body rests and comes back as a new product, as a fresh copy of its template would.</summary>
public sealed class ProductPoolTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly ProductDef _flyer;
    private readonly Transform _shelf;
    private readonly Transform _elsewhere;

    public ProductPoolTests()
    {
        var template = SceneObject.Create("Flyer", _f.Templates.Transform);
        template.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        template.Transform.LocalScale = new Vector3(1, 2, 1);
        template.AddComponent<Product>().size = 0.3f;
        SceneObject.Create("Sheet", template.Transform).AddComponent<MeshRenderer>();
        _flyer = Kind("flyer");
        _flyer.Template = template.GetComponent<Product>();
        _shelf = SceneObject.Create("Shelf").Transform;
        _elsewhere = SceneObject.Create("Elsewhere").Transform;
        _elsewhere.Position = new Vector3(5, 0, 5);
    }

    public void Dispose() => _f.TearDown();

    /// <summary>
    /// Leaves the body disturbed in one of two ways before releasing it: turned and placed under
    /// another parent, or partway through a transfer towards a different scale.
    /// </summary>
    private Product Consumed(bool midJump)
    {
        var product = ProductPool.Make(_flyer, _shelf)!;
        if (midJump) product.TransferProduct(_elsewhere, new PosDir(new Vector3(0, 3, 0)) { scale = new Vector3(4, 4, 4) }, 0f, 1f);
        else product.MoveProduct(_elsewhere, new PosDir(new Vector3(1, 1, 1), Quaternion.CreateFromYawPitchRoll(1f, 0, 0)));
        _f.Step(10);
        ProductPool.Release(product);
        return product;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_product_made_in_a_rested_body_is_as_a_new_copy_of_its_template(bool consumedMidJump)
    {
        var consumed = Consumed(consumedMidJump);
        // The scene object is kept here because the product component on it will be gone after the
        // rest, while the object itself lives on.
        var body = consumed.SceneObject;
        _f.Run(ProductPool.RestSeconds + 0.1f);

        // Made straight from the template under the same parent, this copy is the standard the
        // reused body has to match.
        var fresh = SceneObject.Instantiate(_flyer.Template!, _shelf);
        var made = ProductPool.Make(_flyer, _shelf)!;
        // Gives a tween or jump left over from the first use time to move the body and so be
        // caught by the comparison.
        _f.Step(30);

        Assert.False(consumed.IsAlive());
        Assert.Same(body, made.SceneObject);
        // The body is the same but the product component is new, so a reference held from the
        // first use does not turn into the new product.
        Assert.NotSame(consumed, made);
        // The plain copy is not given a definition here, so its expected kind is passed in
        // separately.
        var expected = Fields(fresh, _flyer);
        var actual = Fields(made, made.Definition);
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Collects what a leftover state could alter, as named pairs so a failure tells which one
    /// differs. Counting the products on the object catches an old component that was not removed.
    /// </summary>
    private static (string, object?)[] Fields(Product p, ProductDef? kind) =>
    [
        ("parent", p.Transform.Parent?.SceneObject.Name),
        ("local position", p.Transform.LocalPosition),
        ("local rotation", p.Transform.LocalRotation),
        ("local scale", p.Transform.LocalScale),
        ("active", p.SceneObject.ActiveInHierarchy),
        ("kind", kind?.Name),
        ("size", p.size),
        ("jumping", p.IsAnimating),
        ("tweened", Tweens.IsTweening(p.Transform)),
        ("renderers", p.GetComponentsInChildren<MeshRenderer>().Count()),
        ("products on it", p.SceneObject.GetComponents<Product>().Count()),
    ];

    [Fact]
    public void A_body_is_used_again_only_after_its_rest_and_a_product_made_meanwhile_is_a_new_copy()
    {
        var consumed = Consumed(midJump: false);
        var body = consumed.SceneObject;

        // Asked for during the rest, the pool must make another copy and leave the resting body
        // inactive and still counted.
        var early = ProductPool.Make(_flyer, _shelf)!;
        Assert.NotSame(body, early.SceneObject);
        Assert.False(body.ActiveSelf);
        Assert.Equal(1, ProductPool.RestingCount);

        _f.Run(ProductPool.RestSeconds + 0.1f);
        Assert.Same(body, ProductPool.Make(_flyer, _shelf)!.SceneObject);
        Assert.Equal(0, ProductPool.RestingCount);
    }

    [Fact]
    public void A_product_not_made_by_the_pool_goes_whole_when_consumed()
    {
        // Comes from the test helper and not from ProductPool.Make, so Release has to destroy the
        // whole object instead of putting it to rest.
        var plain = MakeProduct(_flyer, _shelf);
        var body = plain.SceneObject;

        ProductPool.Release(plain);
        _f.Step();

        Assert.False(body.IsAlive());
        Assert.Equal(0, ProductPool.RestingCount);
    }
}
