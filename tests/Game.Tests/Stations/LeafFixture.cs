/*
 * Supplies the product kinds, products, comparisons and time steps that the station tests share.
 * Kind builds a definition and gives it an id through WithUid, and MakeProduct puts such a
 * definition on a new scene object. Run turns seconds into whole frames of the host, and TearDown
 * must come last because it disposes that host.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>Small product kinds and products for the shelf, queue, order and track tests.</summary>
public static class LeafFixture
{
    /// <summary>
    /// The field is private, so reflection must ask GuidAsset itself; a lookup on a derived type
    /// would not return it.
    /// </summary>
    private static readonly FieldInfo Uid = typeof(GuidAsset).GetField("_uid", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T WithUid<T>(this T asset, string uid) where T : GuidAsset
    {
        Uid.SetValue(asset, uid);
        return asset;
    }

    public static ProductDef Kind(string uid, Vector3 rotation = default, bool any = false) =>
        new ProductDef { Name = uid, Rotation = rotation, IsAny = any }.WithUid(uid);

    public static Product MakeProduct(ProductDef kind, Transform? parent = null, float size = 0.1f)
    {
        var obj = SceneObject.Create(kind.Name, parent);
        var product = obj.AddComponent<Product>();
        product.Definition = kind;
        product.size = size;
        return product;
    }

    public static List<Product> Products(params ProductDef[] kinds)
    {
        var list = new List<Product>();
        foreach (var kind in kinds) list.Add(MakeProduct(kind));
        return list;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{expected} != {actual}");

    /// <summary>
    /// Takes the absolute dot product because q and -q are the same rotation. The 0.9999 limit
    /// allows about 1.6 degrees.
    /// </summary>
    public static void Same(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) > 0.9999f, $"{expected} != {actual}");

    /// <summary>Destroys every object of the run, so the world hubs do not outlive the test, then ends the host.</summary>
    public static void TearDown(this FoundationHost host)
    {
        // The list is copied first, so the loop does not depend on the live collection.
        foreach (var scene in Scenes.Loaded.ToList())
            foreach (var root in scene.GetRootObjects()) SceneObject.Destroy(root);
        host.Step();
        host.Dispose();
    }

    public static void Run(this FoundationHost host, float seconds)
    {
        // Rounds up to whole frames; the small subtraction keeps float error, such as 30.0001,
        // from adding a frame.
        var frames = (int)MathF.Ceiling(seconds / EngineHost.DefaultFrame - 1e-3f);
        host.Step(frames);
    }
}
