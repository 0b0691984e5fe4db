/*
 * Builds one entry of the upgrade dialog from an agent or a station definition. Init chooses which
 * of the two it holds, has UpdateProperties rebuild the view, and then listens to the level's cash
 * so that a change refreshes the rows. ShowAgent and ShowStation set the title, icon and locked
 * look, then add a pooled row for each upgrade on offer. The rows get callbacks that read the
 * current level and price and pay through Buy. Destroy undoes all this before the entry goes back
 * to its pool.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One upgradable in the upgrade dialog: its title and icon, the products a worker handles, one row per bought property.</summary>
public class UpgradeItem : PoolableUI
{
    public const string PlayerTitle = "Player";

    public RectTransform? Content;
    public Image? icon;
    public Text? textTitle;
    public string poolerKeyProperty = "UpgradePropertyItem";
    public string textLocked = "<color=#00000028>???";
    public Color iconLockedColor = new(0f, 0f, 0f, 0.1f);
    [NotContent] public readonly List<UpgradePropertyItem> items = new();
    [NotContent] private AgentDefinition? _agentDefinition;
    [NotContent] private StationUpgradeDef? _stationUpgradeDefinition;
    public RectTransform? productsHolder;
    [NotContent] public readonly Pooler.PoolableTracker productsTracker = new();

    [NotContent] private Action<bool, float>? _onCashChanged;
    [NotContent] private ResourceDef? _cash;
    [NotContent] private readonly List<ProductDef> _products = new();

    public AgentDefinition? AgentDefinition => _agentDefinition;
    public StationUpgradeDef? StationUpgradeDefinition => _stationUpgradeDefinition;

    /// <summary>Whether the row shows its upgradable as locked.</summary>
    public bool IsShownLocked { get; private set; }

    public void Init(UpgradableDef? upgradableDef)
    {
        _agentDefinition = upgradableDef as AgentDefinition;
        // At most one of the two fields is set. With null or another kind of definition both are
        // null, and UpdateProperties only clears the rows and products, leaving the title and icon
        // as they were.
        _stationUpgradeDefinition = _agentDefinition is null ? upgradableDef as StationUpgradeDef : null;
        UpdateProperties();
        // A reused entry may still listen to the cash from its last Init; without this it would be
        // subscribed twice or to an old level's resource.
        StopListening();
        _cash = ControllerGame.Level?.ResourceCash;
        _onCashChanged ??= OnCashChanged;
        _cash?.OnChanged.AddListener(_onCashChanged);
    }

    public void UpdateProperties()
    {
        ReleaseProperties();
        productsTracker.Destroy();
        if (_agentDefinition is not null) ShowAgent(_agentDefinition);
        else if (_stationUpgradeDefinition is not null) ShowStation(_stationUpgradeDefinition);
    }

    private void ShowAgent(AgentDefinition definition)
    {
        var player = ControllerGame.Player;
        // A definition with exactly this title stands for the player and is swapped for the
        // player's current one, which is also stored so that AgentDefinition returns it.
        if (string.Equals(definition.Title, PlayerTitle, StringComparison.Ordinal) && player?.Definition is { } current)
        {
            definition = current;
            _agentDefinition = current;
            Log("Player upgrade");
        }
        var isPlayers = player is not null && player.Definition == definition;
        // The player's own definition always counts as unlocked; another needs a matching agent,
        // and without an AgentManager it shows as locked.
        var unlocked = isPlayers || (ControllerGame.AgentManager?.HasAgent(definition) ?? false);
        IsShownLocked = !unlocked;
        if (textTitle is not null) textTitle.Value = unlocked ? definition.Title : textLocked;
        if (icon is not null)
        {
            icon.OverrideSprite = isPlayers ? player!.Character?.image : definition.Icon;
            icon.Color = unlocked ? Color.White : iconLockedColor;
        }
        if (definition.AgentAI is AgentAIWorker worker && definition.ShowHandledProductsInUpgradeDialog)
        {
            // A worker filtered by product lists those products directly; otherwise its pickup
            // tags are resolved to what the matching stations stock. This happens for a locked
            // agent too, as only the upgrade rows below are held back.
            if (worker.FilterByProduct) AddProducts(worker.AllowedProducts);
            else AddProducts(worker.AllowedPickup);
        }
        if (!unlocked) return;
        // An agent's row needs at least two levels. The count is tested before AddItem, so no row
        // is spawned for a property that cannot be upgraded, and the lambdas let the row read the
        // level and price afresh after a purchase.
        if (definition.SpeedLevels is { Count: > 1 } speed && AddItem() is { } speedRow)
            speedRow.Init(definition.SpeedProperty, () => definition.SpeedLevel, speed, () => definition.SpeedUpgradePrice,
                () => Buy(speedRow, definition.SpeedUpgradePrice, definition.OnUpgradeSpeed), definition.SpeedTaskObjectId);
        if (definition.CapacityLevels is { Count: > 1 } capacity && AddItem() is { } capacityRow)
            capacityRow.Init(definition.CapacityProperty, () => definition.CapacityLevel, capacity, () => definition.CapacityUpgradePrice,
                () => Buy(capacityRow, definition.CapacityUpgradePrice, definition.OnUpgradeCapacity), definition.CapacityTaskObjectId);
    }

    private void ShowStation(StationUpgradeDef definition)
    {
        // Without a StationManager the station shows as locked.
        var locked = ControllerGame.StationManager?.IsStationLocked(definition) ?? true;
        IsShownLocked = locked;
        if (textTitle is not null) textTitle.Value = locked ? textLocked : definition.UpgradeTitle;
        if (icon is not null)
        {
            icon.OverrideSprite = definition.UpgradeIcon;
            icon.Color = locked ? iconLockedColor : Color.White;
        }
        if (locked) return;
        // One level is enough for a station's row, unlike an agent's.
        if (definition.ProductionTimeLevels is { Count: > 0 } time && AddItem() is { } timeRow)
            timeRow.Init(definition.ProductionTimeProperty, () => definition.ProductionTimeLevel, time, () => definition.ProductionTimeUpgradePrice,
                () => Buy(timeRow, definition.ProductionTimeUpgradePrice, definition.OnUpgradeProductionTime), null);
        if (definition.CapacityLevels is { Count: > 0 } capacity && AddItem() is { } capacityRow)
            capacityRow.Init(definition.CapacityProperty, () => definition.CapacityLevel, capacity, () => definition.CapacityUpgradePrice,
                () => Buy(capacityRow, definition.CapacityUpgradePrice, definition.OnUpgradeCapacity), null);
    }

    // Called with the price read again at the press; the handler runs only when the cash covered it.
    private static void Buy(UpgradePropertyItem row, int cost, Action<bool, RectTransform?> handler)
    {
        var cash = ControllerGame.Level?.ResourceCash;
        // A step without a price is not for sale, whatever the cash.
        if (cash is null || cost <= 0) return;
        // Picked before the cash is spent, since the handler receives it from the callback; a row
        // that is gone gives null.
        var source = row.IsAlive() ? row.ParticleXpSource : null;
        cash.Spend(cost, success => { if (success) handler(true, source); }, false, 0f);
    }

    public void OnCashChanged(bool animate, float delay)
    {
        // The arguments only match the cash event's signature; the rows are refreshed the same way
        // whatever they hold.
        for (var i = 0; i < items.Count; i++)
            if (items[i].IsAlive()) items[i].UpdateState();
    }

    public void AddProducts(List<ProductDef>? products)
    {
        if (products is null) return;
        for (var i = 0; i < products.Count; i++)
            if (products[i] is { } product) SpawnProduct(product);
    }

    public void AddProducts(List<StationTag>? tags)
    {
        var manager = ControllerGame.StationManager;
        if (manager is null || tags is null) return;
        // This list is scratch space shared between calls, emptied before use and again after
        // spawning so that it keeps no products alive.
        _products.Clear();
        var any = ControllerGame.Level?.ProductCollection?.ProductAny;
        foreach (var station in manager.GetStationsWithTags(tags))
        {
            var level = station.CurrentLevel;
            if (level is null || !level.CanPickup(AgentType.WORKER) || level.Stocks is null) continue;
            for (var i = 0; i < level.Stocks.Count; i++)
            {
                var stock = level.Stocks[i];
                // Skips empty stocks and the products that mean any product, which name nothing a
                // worker could be shown carrying.
                if (stock?.Product is not { } product || stock.Amount == 0 || product == any || product.IsAny) continue;
                // Two stations stocking the same product give one icon, in the order first met.
                if (!_products.Contains(product)) _products.Add(product);
            }
        }
        for (var i = 0; i < _products.Count; i++) SpawnProduct(_products[i]);
        _products.Clear();
    }

    /// <summary>
    /// Spawning through the tracker lets UpdateProperties and Destroy release all the products
    /// together.
    /// </summary>
    private void SpawnProduct(ProductDef product) =>
        Pooler.Spawn<UpgradeItemProduct>(productsHolder ?? Transform, productsTracker)?.Init(product);

    public UpgradePropertyItem? AddItem()
    {
        var item = Pooler.Spawn<UpgradePropertyItem>(poolerKeyProperty, Content ?? Transform);
        // Callers match on a non-null row, so a failed spawn just leaves that property out.
        if (item is null) return null;
        items.Add(item);
        return item;
    }

    public override void Destroy()
    {
        // Detached first, so a cash change cannot reach rows that are being released.
        StopListening();
        _agentDefinition = null;
        _stationUpgradeDefinition = null;
        ReleaseProperties();
        productsTracker.Destroy();
        base.Destroy();
    }

    // A row destroyed with its panel stops reacting to the cash.
    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void ReleaseProperties()
    {
        for (var i = 0; i < items.Count; i++)
            if (items[i].IsAlive()) items[i].Destroy();
        // Cleared even when some rows were already gone, so OnCashChanged does not walk rows from
        // an earlier build.
        items.Clear();
    }

    private void StopListening()
    {
        // Uses the resource stored by Init, not the current level's, because the level may have
        // changed since. Clearing the field makes a second call do nothing, which matters as both
        // Destroy and OnDestroy come here.
        if (_cash is not null && _onCashChanged is not null) _cash.OnChanged.RemoveListener(_onCashChanged);
        _cash = null;
    }
}
