using Engine;

namespace Vantrel.Idle;

/// <summary>
/// Bodies of consumed products, by the template they were made from: a product made again walks in a rested body
/// instead of a new copy of its template. The product itself is new each time (the consumed one stays destroyed, so
/// whoever still holds it sees it gone); only its object, transform and renderers are used again.
/// </summary>
public static class ProductPool
{
    /// <summary>Seconds a consumed product's body rests, inactive, before it is used again.</summary>
    public const float RestSeconds = 2f;

    private const int RestingRoom = 64;

    private sealed class Registry
    {
        public readonly Dictionary<SceneObject, List<Resting>> Bodies = new();
    }

    private readonly struct Resting(SceneObject body, float since)
    {
        public readonly SceneObject Body = body;
        public readonly float Since = since;
    }

    private static Registry Pool => Runtime.Current.Service<Registry>();

    /// <summary>Bodies resting now, of every template.</summary>
    public static int RestingCount
    {
        get
        {
            var count = 0;
            foreach (var list in Pool.Bodies.Values) count += list.Count;
            return count;
        }
    }

    /// <summary>
    /// A product of the kind under <paramref name="parent"/>, posed as its template is: from a rested body when one has
    /// rested long enough, else a new copy. None when the kind has no template or the template no product.
    /// </summary>
    public static Product? Make(ProductDef kind, Transform? parent)
    {
        var template = kind.Template?.SceneObject;
        if (template is null) return null;
        using var scope = StationAllocations.MeasureProduct();
        // The new product (and any new copy) is the product's own cost, whoever asked for it.
        var meter = Runtime.Current.AllocationMeter;
        meter?.Enter("new product", typeof(Product));
        try
        {
            var product = TakeRested(template, parent);
            if (product is null)
            {
                product = SceneObject.Instantiate(kind.Template!, parent);
                var made = product.SceneObject.AddComponent<ProductBody>();
                made.MadeFrom = template;
                product.Body = made;
            }
            product.Definition = kind;
            product.Body!.Current = product;
            return product;
        }
        finally
        {
            meter?.Exit();
        }
    }

    /// <summary>Destroys a consumed product; its body rests to be used again when it came from this pool, else it goes too.</summary>
    public static void Release(Product? product)
    {
        if (!product.IsAlive()) return;
        var body = product!.SceneObject;
        var made = product.Body;
        var template = made.IsAlive() ? made!.MadeFrom : null;
        product.StopMoving();
        SceneObject.Destroy(product);
        if (made is not null) made.Current = null;
        if (template is null || !template.IsAlive() || !body.IsAlive() || body.Scene is null)
        {
            SceneObject.Destroy(body);
            return;
        }
        body.SetActive(false);
        // At its scene's root the body is nobody's child, and goes with the scene.
        body.Transform.SetParent(null, false);
        var pool = Pool.Bodies;
        // Room for a busy stretch's bodies from the start, so a kind's list does not grow mid-play.
        if (!pool.TryGetValue(template, out var resting)) pool[template] = resting = new List<Resting>(RestingRoom);
        resting.Add(new Resting(body, Time.Now));
    }

    private static Product? TakeRested(SceneObject template, Transform? parent)
    {
        if (!Pool.Bodies.TryGetValue(template, out var resting)) return null;
        var now = Time.Now;
        while (resting.Count > 0)
        {
            var first = resting[0];
            if (!first.Body.IsAlive() || first.Body.Scene is null)
            {
                resting.RemoveAt(0);
                continue;
            }
            if (now - first.Since < RestSeconds) return null;
            resting.RemoveAt(0);
            return Revive(first.Body, template, parent);
        }
        return null;
    }

    // The body as a new copy of its template would be: placed under the parent at the template's pose, with a new product.
    private static Product Revive(SceneObject body, SceneObject template, Transform? parent)
    {
        var transform = body.Transform;
        transform.SetParent(parent, false);
        var pose = template.Transform;
        transform.SetLocalPositionAndRotation(pose.LocalPosition, pose.LocalRotation);
        transform.LocalScale = pose.LocalScale;
        var product = body.AddComponent<Product>();
        var original = template.GetComponent<Product>();
        if (original is not null) product.size = original.size;
        product.Body = body.GetComponent<ProductBody>();
        body.SetActive(true);
        return product;
    }

    /// <summary>Forgets the resting bodies of a scene that goes (they go with it).</summary>
    public static void Forget(Scene? scene)
    {
        foreach (var resting in Pool.Bodies.Values)
            for (var i = resting.Count - 1; i >= 0; i--)
                if (!resting[i].Body.IsAlive() || resting[i].Body.Scene == scene) resting.RemoveAt(i);
    }
}
