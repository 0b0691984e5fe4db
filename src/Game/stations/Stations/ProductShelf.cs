using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A stack of products, the last one on top, laid out along the shelf's curves or at its slots, with a capacity sign
/// over it. Station shelves and truck beds measure it against their own counts and turn their products their own way.
/// </summary>
public abstract class ProductShelf : Component
{
    public enum StackMode
    {
        LINEAR = 0,
        LINEAR_CONNECTED = 1,
        ROUND_ROBIN = 2,
        RANDOM = 3,
    }

    // Layout jitter is drawn from this seed in every pass, so each index keeps its jitter from pass to pass.
    public const int LayoutSeed = 1234;

    public Engine.Events.GameEvent OnShelfFull = new();
    public Engine.Events.GameEvent OnShelfEmpty = new();
    public Engine.Events.GameEvent OnShelfChanged = new();
    public StackMode stackMode;
    public float slotSize = 0.15f;
    public float spacing;
    private Spline? _splineContainer;
    public Vector3 rotationOffset;
    public Vector3 rotationRandomMin;
    public Vector3 rotationRandomMax;
    public Vector3 positionRandomMin;
    public Vector3 positionRandomMax;
    [NotContent] public List<Product> products = new();
    [NotContent] public SignMax? SignMax;
    [NotContent] public List<PosDir>? positionMap;
    private float[]? positionsSpline;
    public bool useSlots;
    public List<StationShelfSlot> Slots = new();

    private LayoutRandom? _random;
    private readonly PosDir _scratch = new();
    private bool _warnedNoSlots;
    private bool _warnedEmptyMap;

    public List<Product> Products => products;

    public bool IsEmpty => products.Count == 0;

    public bool IsFull => products.Count >= TotalStock;

    /// <summary>How full the shelf is, 0..1; with no capacity an empty shelf reads 0 and any other 1.</summary>
    public float CapacityPercent
    {
        get
        {
            var total = TotalStock;
            if (total <= 0) return products.Count == 0 ? 0f : 1f;
            return Math.Clamp(products.Count / (float)total, 0f, 1f);
        }
    }

    /// <summary>How many products the stack holds when full.</summary>
    protected abstract int TotalStock { get; }

    /// <summary>How many of one kind it holds when full.</summary>
    protected abstract int StockOf(ProductDef? product);

    /// <summary>Whether there is a count to show on the sign yet.</summary>
    protected abstract bool HasCount { get; }

    /// <summary>How the products turn: with the shelf or always the world's way.</summary>
    protected abstract ProductRotation Rotation { get; }

    /// <summary>A place's turn: the look along <paramref name="forward"/>, the authored offset and the jitter drawn from <paramref name="random"/>.</summary>
    protected abstract Quaternion CalculateLocalRotation(Vector3 forward, Vector3 up, Random random);

    /// <summary>The turn of a place on a curve, from the curve's direction there.</summary>
    protected abstract Quaternion CurveRotation(Vector3 tangent, Vector3 up, Random random);

    /// <summary>The turn of a place at a slot.</summary>
    protected abstract Quaternion SlotRotation(StationShelfSlot slot, Random random);

    /// <summary>A place of the one-off random layout at a point of a curve (its jitter from the shared random source).</summary>
    protected abstract void MapPlace(SplineSample sample, PosDir into);

    /// <summary>Whether taking over a stack lays every product out at once.</summary>
    protected virtual bool LaysOutOnLoad => false;

    private static bool IsAnyKind(ProductDef? product) => product is null || product.IsAny;

    public int GetProductCount(ProductDef? product)
    {
        if (IsAnyKind(product)) return products.Count;
        var n = 0;
        for (var i = 0; i < products.Count; i++)
            if (ReferenceEquals(products[i].Definition, product)) n++;
        return n;
    }

    public bool IsFullOf(ProductDef? product) => GetProductCount(product) >= StockOf(product);

    /// <summary>
    /// True when <paramref name="count"/> more would bring the shelf to or over that product's stock. Its caller
    /// negates it to ask for room.
    /// </summary>
    public bool CanAccept(ProductDef? product, int count) => GetProductCount(product) + count >= StockOf(product);

    public bool HasProducts(List<ProductEntity>? list)
    {
        if (list is null) return true;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry is null) continue;
            if (GetProductCount(entry.Product) < entry.Amount) return false;
        }
        return true;
    }

    public Product? GetTopProduct(ProductDef? product)
    {
        var index = TopIndexOf(product);
        return index < 0 ? null : products[index];
    }

    public List<string> GetProductGuids()
    {
        var guids = new List<string>(products.Count);
        for (var i = 0; i < products.Count; i++) guids.Add(products[i].Definition?.UniqueId ?? string.Empty);
        return guids;
    }

    public void AddProduct(Product? product)
    {
        if (product is null) return;
        product.MoveProduct(Transform, NextPlace());
        Append(product);
    }

    public void TransferProduct(Product? product, float delay)
    {
        if (product is null) return;
        product.TransferProduct(Transform, NextPlace(), delay, -1f);
        Append(product);
    }

    public void TransferAndDestroyProduct(Product? product, float delay)
    {
        if (product is null) return;
        product.TransferProduct(Transform, NextPlace(), delay, -1f).OnComplete(product.ConsumeOnLanding);
        UpdateSignMax();
    }

    public Product? RemoveProduct(ProductDef? product)
    {
        var index = TopIndexOf(product);
        if (index < 0) return null;
        var removed = products[index];
        products.RemoveAt(index);
        AfterRemoval();
        return removed;
    }

    /// <summary>Takes up to <paramref name="countMax"/> products, top first; none (not an empty list) on an empty shelf.</summary>
    public List<Product>? RemoveProducts(ProductDef? product, int countMax)
    {
        if (products.Count == 0) return null;
        var removed = new List<Product>();
        RemoveProductsInto(product, countMax, removed);
        return removed;
    }

    /// <summary>As <see cref="RemoveProducts"/>, into a list the caller gives; nothing on an empty shelf.</summary>
    internal void RemoveProductsInto(ProductDef? product, int countMax, List<Product> removed)
    {
        if (products.Count == 0) return;
        for (var n = 0; n < countMax; n++)
        {
            var index = TopIndexOf(product);
            if (index < 0) break;
            removed.Add(products[index]);
            products.RemoveAt(index);
        }
        AfterRemoval();
    }

    /// <summary>Restores a saved stack or takes over the stack of the previous level's shelf.</summary>
    public void OnLoadStation(List<Product>? loaded)
    {
        var any = false;
        if (loaded is not null)
        {
            for (var i = 0; i < loaded.Count; i++)
            {
                var product = loaded[i];
                if (!product.IsAlive()) continue;
                product.MoveProduct(Transform, NextPlace());
                products.Add(product);
                any = true;
            }
        }
        if (any)
        {
            if (IsFull) OnShelfFull.Invoke();
            OnShelfChanged.Invoke();
        }
        if (LaysOutOnLoad) UpdateProductsPositions();
        UpdateSignMax();
    }

    public virtual void Init()
    {
    }

    public void UpdateSignMax()
    {
        if (SignMax is null || !HasCount || products is null) return;
        if (SignMax.SetValue(products.Count, TotalStock))
        {
            PlaceAt(products.Count, _scratch);
            SignMax.Reposition(_scratch.position);
        }
    }

    /// <summary>Where the next appended product goes. On a random shelf this is the shared map entry itself.</summary>
    public PosDir GetPosDirLast()
    {
        if (!useSlots && stackMode == StackMode.RANDOM) return RandomPlace(products.Count);
        var place = new PosDir();
        PlaceAt(products.Count, place);
        return place;
    }

    // The products read a place when they are sent and keep none of it, so one place serves every hand-over.
    private readonly PosDir _nextPlace = new();

    private PosDir NextPlace()
    {
        if (!useSlots && stackMode == StackMode.RANDOM) return RandomPlace(products.Count);
        var place = _nextPlace;
        place.productRotation = ProductRotation.Local;
        place.position = default;
        place.rotation = default;
        place.scale = System.Numerics.Vector3.One;
        place.queueIndex = 0;
        place.inQueueFront = false;
        place.Slot = null;
        PlaceAt(products.Count, place);
        return place;
    }

    /// <summary>Lays every resting product out at its place at once; jumping products land where they were sent.</summary>
    public void UpdateProductsPositions()
    {
        if (useSlots)
        {
            LayOutSlots();
            return;
        }
        switch (stackMode)
        {
            case StackMode.LINEAR:
            case StackMode.LINEAR_CONNECTED:
                LayOutLinear();
                break;
            case StackMode.ROUND_ROBIN:
                LayOutRoundRobin();
                break;
        }
    }

    protected override void Awake() => FindParts();

    protected override void OnDestroy()
    {
        OnShelfFull.RemoveAllListeners();
        OnShelfEmpty.RemoveAllListeners();
        OnShelfChanged.RemoveAllListeners();
    }

    protected virtual void FindParts()
    {
        _splineContainer = GetComponent<Spline>();
        SignMax = GetComponentInChildren<SignMax>(true);
        if (_splineContainer is not null) positionsSpline = new float[_splineContainer.Count];
    }

    private void Append(Product product)
    {
        products.Add(product);
        UpdateSignMax();
        if (IsFull) OnShelfFull.Invoke();
        OnShelfChanged.Invoke();
    }

    private void AfterRemoval()
    {
        UpdateProductsPositions();
        UpdateSignMax();
        if (products.Count == 0) OnShelfEmpty.Invoke();
        OnShelfChanged.Invoke();
    }

    private int TopIndexOf(ProductDef? product)
    {
        if (products.Count == 0) return -1;
        if (IsAnyKind(product)) return products.Count - 1;
        for (var i = products.Count - 1; i >= 0; i--)
            if (ReferenceEquals(products[i].Definition, product)) return i;
        return -1;
    }

    private LayoutRandom FreshRandom()
    {
        if (_random is null) _random = new LayoutRandom(LayoutSeed);
        else _random.Reset(LayoutSeed);
        return _random;
    }

    private int CurveCount => _splineContainer is null ? 0 : _splineContainer.Count;

    private float CurveLength(int curve) => _splineContainer!.GetLength(curve);

    // The place a product at `index` gets, with the first draws of a fresh generator (the next-place rule).
    private void PlaceAt(int index, PosDir into)
    {
        into.productRotation = Rotation;
        into.scale = Vector3.One;
        if (useSlots)
        {
            SlotPlace(index, FreshRandom(), into);
            return;
        }
        var curves = CurveCount;
        if (stackMode == StackMode.RANDOM)
        {
            var entry = RandomPlace(index);
            into.position = entry.position;
            into.rotation = entry.rotation;
            return;
        }
        if (curves == 0)
        {
            into.position = Vector3.Zero;
            into.rotation = default;
            return;
        }
        if (stackMode == StackMode.ROUND_ROBIN)
        {
            var k = ShelfLayout.WalkRoundRobin(ref positionsSpline, products, spacing, Math.Min(index, products.Count), curves);
            CurvePlace(k, positionsSpline![k] / CurveLength(k), FreshRandom(), into);
            return;
        }
        ShelfLayout.LinearSpot(_splineContainer!, IsConnected, products, spacing, index, out var curve, out var d);
        CurvePlace(curve, d / CurveLength(curve), FreshRandom(), into);
    }

    private bool IsConnected => stackMode == StackMode.LINEAR_CONNECTED;

    private void LayOutSlots()
    {
        if (Slots is null || Slots.Count == 0)
        {
            WarnNoSlots();
            return;
        }
        var random = FreshRandom();
        for (var i = 0; i < products.Count; i++)
        {
            SlotPlace(i, random, _scratch);
            products[i].UpdatePosition(_scratch.position, _scratch.rotation, _scratch.productRotation);
        }
    }

    private void SlotPlace(int index, Random random, PosDir into)
    {
        into.productRotation = Rotation;
        if (Slots is null || Slots.Count == 0)
        {
            WarnNoSlots();
            into.position = Vector3.Zero;
            into.rotation = default;
            return;
        }
        var slot = Slots[index % Slots.Count];
        if (!slot.IsAlive())
        {
            into.position = Vector3.Zero;
            into.rotation = CalculateLocalRotation(Vector3.UnitZ, Vector3.UnitY, random);
            return;
        }
        into.position = slot.Transform.LocalPosition;
        into.rotation = SlotRotation(slot, random);
    }

    private void LayOutLinear()
    {
        var curves = CurveCount;
        if (curves == 0) return;
        var random = FreshRandom();
        var d = 0f;
        var curve = 0;
        for (var i = 0; i < products.Count; i++)
        {
            ShelfLayout.WrapLinear(_splineContainer!, IsConnected, ref d, ref curve);
            CurvePlace(curve, d / CurveLength(curve), random, _scratch);
            products[i].UpdatePosition(_scratch.position, _scratch.rotation, Rotation);
            d += products[i].size + spacing;
        }
    }

    private void LayOutRoundRobin()
    {
        var curves = CurveCount;
        if (curves == 0) return;
        var distances = ShelfLayout.ClearDistances(ref positionsSpline, curves);
        var random = FreshRandom();
        var k = 0;
        for (var i = 0; i < products.Count; i++)
        {
            CurvePlace(k, distances[k] / CurveLength(k), random, _scratch);
            products[i].UpdatePosition(_scratch.position, _scratch.rotation, Rotation);
            distances[k] += products[i].size + spacing;
            k = (k + 1) % curves;
        }
    }

    private void CurvePlace(int curve, float t, Random random, PosDir into)
    {
        var sample = _splineContainer!.Evaluate(curve, ShelfLayout.ClampT(t));
        into.position = sample.Position + Utilities.RandomRangeVector(positionRandomMin, positionRandomMax, random);
        into.rotation = CurveRotation(sample.Tangent, sample.Up, random);
        into.productRotation = Rotation;
        into.scale = Vector3.One;
    }

    private PosDir RandomPlace(int index)
    {
        if (positionMap is null) BuildMap();
        if (positionMap!.Count == 0)
        {
            if (!_warnedEmptyMap)
            {
                _warnedEmptyMap = true;
                Log.Warning($"{this}: no curve is long enough for a place of {slotSize}; products gather at the shelf's origin", this);
            }
            return new PosDir(Vector3.Zero, Quaternion.Identity) { productRotation = Rotation };
        }
        return positionMap[Math.Clamp(index, 0, positionMap.Count - 1)];
    }

    // One-off layout: differs from run to run, and is kept for the shelf's life.
    private void BuildMap()
    {
        positionMap ??= new List<PosDir>();
        positionMap.Clear();
        var curves = CurveCount;
        for (var curve = 0; curve < curves; curve++)
        {
            var n = (int)MathF.Floor(CurveLength(curve) / slotSize);
            for (var j = 0; j < n; j++)
            {
                var t = Math.Clamp(j / (float)n, 0.0001f, 0.9999f);
                var place = new PosDir { productRotation = Rotation };
                MapPlace(_splineContainer!.Evaluate(curve, t), place);
                positionMap.Add(place);
            }
        }
        Utilities.Shuffle(positionMap);
    }

    private void WarnNoSlots()
    {
        if (_warnedNoSlots) return;
        _warnedNoSlots = true;
        Log.Warning($"{this}: places products at slots but has none; they stay at the shelf's origin", this);
    }
}
