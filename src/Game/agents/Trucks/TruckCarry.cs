/*
 * Passes a truck's carrying calls on to its TruckShelf, which holds the products; no stack is kept
 * here. Awake finds the shelf and forwards its change event to OnCarryUpdated, and Init binds it
 * to the truck at the start of each trip. Without a live shelf, adding, transferring and removing
 * do nothing, and queries answer zero, null or an empty list.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The carried-stack face of a truck: every operation goes to the truck's load bed.</summary>
public class TruckCarry : AgentCarryBase
{
    public TruckShelf? Shelf;
    [NotContent] public AgentBase? agent;

    private Action? _raise;
    /// <summary>
    /// Remembers which shelf Awake subscribed to, because the public Shelf may be changed before
    /// OnDestroy unsubscribes.
    /// </summary>
    private TruckShelf? _listened;

    /// <summary>
    /// Shared by all carries without a live shelf, so callers must not add to it.
    /// </summary>
    private static readonly List<Product> NoProducts = new();

    protected override void Awake()
    {
        _raise = OnCarryUpdated.Invoke;
        if (!Shelf.IsAlive()) Shelf = GetComponentInChildren<TruckShelf>(true) ?? GetComponentInParent<TruckShelf>(true);
        if (Shelf.IsAlive())
        {
            Shelf!.OnShelfChanged.AddListener(_raise);
            _listened = Shelf;
        }
    }

    protected override void OnDestroy()
    {
        if (_listened is not null && _raise is not null) _listened.OnShelfChanged.RemoveListener(_raise);
        _listened = null;
    }

    public override void Init(AgentBase? agent, List<string>? productGuids)
    {
        this.agent = agent;
        if (Shelf.IsAlive())
        {
            // The cast gives null for an agent that is not a Truck, leaving the shelf without one.
            Shelf!.Truck = agent as Truck;
            // A pooled truck may come back with another product: its sign follows every load.
            Shelf.SetUpSign();
        }
        // Adds to what is already on the bed, since Init clears nothing. Truck.Init passes null
        // here, which adds nothing, and loads from the order later.
        AddProducts(productGuids);
    }

    /// <summary>Makes saved products onto the load bed; unknown kinds and templates without a product are skipped.</summary>
    public void AddProducts(List<string>? guids)
    {
        if (guids is null || guids.Count == 0 || !Shelf.IsAlive()) return;
        var collection = ControllerGame.Level?.ProductCollection;
        for (var i = 0; i < guids.Count; i++)
        {
            // Without a level the collection is null, so each guid ends in the warning below.
            var definition = collection?.GetProductDefiniton(guids[i]);
            if (definition is null)
            {
                Log.Warning(AgentCarry.ProductNotFound + guids[i], this);
                continue;
            }
            var product = definition.Template.IsAlive() ? SceneObject.Instantiate(definition.Template!) : null;
            if (product is null)
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.CurrentCulture, AgentCarry.CannotInstantiate, definition.Template, definition), this);
                continue;
            }
            product.Definition = definition;
            Shelf!.AddProduct(product);
        }
    }

    public override void AddProducts(List<Product>? list)
    {
        if (list is null || !Shelf.IsAlive()) return;
        for (var i = 0; i < list.Count; i++) Shelf!.AddProduct(list[i]);
    }

    public override bool IsEnabled
    {
        // Switching carrying on or off has no effect on a truck.
        set { }
    }

    public override int TotalProductCount => Shelf.IsAlive() ? Shelf!.GetProductCount(null) : 0;

    public override List<string>? GetProductsGuids() => Shelf.IsAlive() ? Shelf!.GetProductGuids() : null;

    public override int GetProductCount(ProductDef? productDef) => Shelf.IsAlive() ? Shelf!.GetProductCount(productDef) : 0;

    public override void TransferProduct(Product? product, float delay)
    {
        if (Shelf.IsAlive()) Shelf!.TransferProduct(product, delay);
    }

    public override Product? RemoveProduct(ProductDef? product) => Shelf.IsAlive() ? Shelf!.RemoveProduct(product) : null;

    public override List<Product> Products => Shelf.IsAlive() ? Shelf!.Products : NoProducts;

    public override ProductDef? GetTopProduct() => Shelf.IsAlive() ? Shelf!.GetTopProduct(null)?.Definition : null;

    public override void DestroyProducts()
    {
        if (!Shelf.IsAlive()) return;
        var products = Shelf!.Products;
        // Goes from the end because RemoveProduct may shorten the list meanwhile.
        for (var i = products.Count - 1; i >= 0; i--)
        {
            // If the list falls from 5 to 3 entries after index 4, index 3 is skipped and index 2
            // comes next.
            if (i >= products.Count) continue;
            var product = products[i];
            Shelf.RemoveProduct(product.Definition);
            ProductPool.Release(product);
        }
        products.Clear();
    }
}
