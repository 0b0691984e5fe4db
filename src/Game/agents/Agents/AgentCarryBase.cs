using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The one way station processes, behaviours, the player, the bubbles and the save count, add, take and destroy
/// carried products. Index 0 is the bottom of the stack; removals take from the top; no kind or the wildcard
/// kind means any product.
/// </summary>
public abstract class AgentCarryBase : Component
{
    /// <summary>Raised after every change of the stack.</summary>
    public readonly Engine.Events.GameEvent OnCarryUpdated = new();

    protected override void Awake()
    {
    }

    protected override void OnDestroy()
    {
    }

    /// <summary>Binds the stack to its carrier and loads saved products (kind ids, bottom first).</summary>
    public abstract void Init(AgentBase? agent, List<string>? productGuids);

    public abstract bool IsEnabled { set; }

    public abstract int TotalProductCount { get; }

    /// <summary>Puts existing products on top, in order, without animation.</summary>
    public abstract void AddProducts(List<Product>? list);

    /// <summary>The kind ids, bottom first; none (not an empty list) for an empty stack.</summary>
    public abstract List<string>? GetProductsGuids();

    public abstract int GetProductCount(ProductDef? productDef);

    /// <summary>Puts one product on top with the animated jump.</summary>
    public abstract void TransferProduct(Product? product, float delay);

    /// <summary>Takes the upper product of the kind out of the stack and hands it over, still under the stack.</summary>
    public abstract Product? RemoveProduct(ProductDef? product);

    /// <summary>The live list, bottom first.</summary>
    public abstract List<Product> Products { get; }

    public abstract ProductDef? GetTopProduct();

    public abstract void DestroyProducts();
}
