/*
 * Holds the state of a station at play and keeps its icons and save record in step with it. Awake
 * collects the parts on and under the scene object, so it has to run before Init, which turns a
 * saved or blank record into a level, refills the shelf and then tells the process and produce
 * parts. Later changes of shelf, queue or activity end in UpdateBubbles, which works out each icon
 * afresh from current state. GetSaveStation writes the fields that Init reads back, and OnDestroy
 * detaches the station from the events it listened to.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One working place of a world: its definition, its current level and model, its boosts, production and save record.</summary>
public partial class Station : Component
{
    /// <summary>The most products a level change hands from the old shelf to the new one.</summary>
    public const int HAND_OVER_MAX = 10000;

    public int EditorLevel;
    public StationLevelChangeEvent OnStationLevelChanged = new();
    public BoolEvent OnStationActiveChanged = new();
    public string? Id;
    [NotContent] public StationLevel? CurrentLevel;
    private int _level;
    [NotContent] public float timeUpgraded;
    public MoneyStack? moneyStack;
    [Field] private StationDef? _stationDef;
    [NotContent] public List<StationBubble> Bubbles = new();
    [NotContent] public StationQueue? Queue;
    [NotContent] public StationShelf? Shelf;
    [NotContent] public StationModel? Model;
    [NotContent] public StationWorkArea? WorkArea;
    [NotContent] public MarkerUpgrade? MarkerUpgrade;
    private bool _isActive;
    /// <summary>
    /// Set at the start of Init, so the level change and the parts' OnLoaded calls made from there
    /// already see the station as inited.
    /// </summary>
    private bool inited;
    [NotContent] public StationProcess? Process;
    [NotContent] public StationProduce? Produce;
    [NotContent] public List<BoostItem>? Boosts;
    private int _productionTimeLevel;
    private int _capacityLevel;
    private Routine? coProducing;

    public int Level => _level;

    public StationDef? StationDef
    {
        get => _stationDef;
        set => _stationDef = value;
    }

    public bool IsInited => inited;

    /// <summary>
    /// Levels count from 0, so with 3 levels this holds at 0 and 1 but not at 2. A definition
    /// without levels gives 0 &lt; -1, which is false.
    /// </summary>
    public bool HasNextLevel => _stationDef is not null && _level < _stationDef.LevelCount - 1;

    public bool IsActive
    {
        get => _isActive;
        set
        {
            // An operator at work keeps the station on whoever else switches it off.
            _isActive = value || _operators > 0;
            OnStationActiveChanged.Invoke(value);
            if (Model.IsAlive()) Model!.OnStationActiveChanged.Invoke(value);
            // The ACTIVATION_EMPTY bubble depends on IsActive, so the bubbles are worked out again
            // after the new state is stored.
            UpdateBubbles();
        }
    }

    protected override void Awake()
    {
        // Inactive children are searched too, so a queue that is switched off at this moment is
        // still found.
        Queue = GetComponentInChildren<StationQueue>(includeInactive: true);
        Process = GetComponent<StationProcess>();
        Produce = GetComponent<StationProduce>();
        RemoveEditingModels();
    }

    // Models left under the station while authoring would sit beside the level's own model.
    private void RemoveEditingModels()
    {
        // Runs from the last child to the first, so removing one cannot shift the index of those
        // still to be visited.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.GetComponent<StationModel>() is not null) SceneObject.Destroy(child);
        }
    }

    /// <summary>
    /// Starts a station that has no save: level 0, no upgrade progress and the current game time as
    /// its stamp. The list of shelf products stays null, which AddProducts takes as nothing to
    /// restore.
    /// </summary>
    public void Init() => Init(new SaveStation { level = 0, progress = 0f, timeUpgraded = ControllerGame.GameTime });

    public void Init(SaveStation saveStation)
    {
        inited = true;
        timeUpgraded = saveStation.timeUpgraded;
        // A negative saved level is raised to 0. The level comes before the products because
        // AddProducts tests each of them against CurrentLevel.
        SetLevel(Math.Max(0, saveStation.level), false);
        AddProducts(Shelf, saveStation.shelfProductGuids);
        if (Queue.IsAlive())
        {
            // Removing the listener first keeps a second Init from subscribing twice, which would
            // update the bubbles twice for each queue change.
            Queue!.OnQueueChanged.RemoveListener(OnQueueChanged);
            Queue.OnQueueChanged.AddListener(OnQueueChanged);
        }
        if (MarkerUpgrade.IsAlive()) MarkerUpgrade!.SetProgress(saveStation.progress);
        // The parts are told last, when the level, the shelf contents and the upgrade progress are
        // already in place for them to read.
        if (Process.IsAlive()) Process!.OnLoaded(this);
        if (Produce.IsAlive()) Produce!.OnLoaded(this);
    }

    /// <summary>
    /// Progress is saved as the upgrade money collected so far, the value Init hands to the upgrade
    /// marker. Without a living shelf the product list is null, and loading such a record restores
    /// no products.
    /// </summary>
    public SaveStation GetSaveStation() => new()
    {
        id = Id,
        level = Level,
        progress = GetUpgradeCostCollected(),
        timeUpgraded = timeUpgraded,
        shelfProductGuids = Shelf.IsAlive() ? Shelf!.GetProductGuids() : null,
    };

    public void AddMoney(int amount, Transform? source)
    {
        // Zero and negative amounts are dropped, so this method can only add money; without a
        // living stack the amount is dropped as well.
        if (amount <= 0 || !moneyStack.IsAlive()) return;
        moneyStack!.AddMoney(amount, source);
    }

    /// <summary>Restores a saved shelf, skipping every id that cannot go back onto it.</summary>
    public void AddProducts(StationShelf? shelf, List<string>? guids)
    {
        if (guids is null || !shelf.IsAlive()) return;
        // Without a level or a product collection no id can be resolved, so each one is logged and
        // skipped instead of stopping the load.
        var collection = ControllerGame.Level?.ProductCollection;
        foreach (var guid in guids)
        {
            var definition = collection?.GetProductDefiniton(guid);
            if (definition is null)
            {
                Log.Warning(string.Format("Station ({0}[{1}]): Cannot find '{2}' in product collection", Id, Level, guid), this);
                continue;
            }
            if (CurrentLevel is null || !CurrentLevel.Accepts(definition))
            {
                Log.Warning(string.Format("Station ({0}[{1}]): Trying to add unacceptable product: {2}", Id, Level, definition), this);
                continue;
            }
            // The loop goes on after a full shelf, so each surplus id gets its own warning: 5 good
            // ids on an empty shelf with room for 3 give 3 products and 2 warnings.
            if (shelf!.IsFull)
            {
                Log.Warning(string.Format("Station ({0}[{1}]): Trying to add more products than its capacity", Id, Level), this);
                continue;
            }
            // The product is made only after the checks have passed, so a refused id leaves no
            // product behind without a shelf.
            var product = MakeProduct(definition);
            if (product is not null) shelf.AddProduct(product);
        }
    }

    private Product? MakeProduct(ProductDef definition)
    {
        if (definition.Template is null)
        {
            Log.Warning(string.Format("Station ({0}[{1}]): Product {2} has no template", Id, Level, definition), this);
            return null;
        }
        return ProductPool.Make(definition, Transform);
    }

    public void OnQueueChanged() => UpdateBubbles();

    public void OnShelfChanged() => UpdateBubbles();

    public void OnShelfResourceChanged() => UpdateBubbles();

    /// <summary>Shows the status bubbles that fit the station's shelf, line and activity; a bubble whose part is missing stays as it is.</summary>
    public void UpdateBubbles()
    {
        var shelf = Shelf.IsAlive() ? Shelf : null;
        var queue = Queue.IsAlive() ? Queue : null;
        for (var i = 0; i < Bubbles.Count; i++)
        {
            var bubble = Bubbles[i];
            if (!bubble.IsAlive()) continue;
            switch (bubble.Type)
            {
                case StationBubble.StationBubbleType.SHELF_EMPTY when shelf is not null:
                    bubble.SetActive(shelf.IsEmpty, 0f);
                    break;
                case StationBubble.StationBubbleType.SHELF_NOT_EMPTY when shelf is not null:
                    bubble.SetActive(!shelf.IsEmpty, 0f);
                    break;
                case StationBubble.StationBubbleType.SHELF_FULL when shelf is not null:
                    bubble.SetActive(shelf.IsFull, 0f);
                    break;
                case StationBubble.StationBubbleType.QUEUE_EMPTY when queue is not null:
                    bubble.SetActive(queue.QueueCount == 0, 0f);
                    break;
                case StationBubble.StationBubbleType.QUEUE_NOT_EMPTY when queue is not null:
                    bubble.SetActive(queue.QueueCount > 0, 0f);
                    break;
                case StationBubble.StationBubbleType.ACTIVATION_EMPTY:
                    // Without a queue an inactive station shows this at once; with one, somebody
                    // must also be waiting. Inactive with 0 in line stays hidden, inactive with 1
                    // in line shows.
                    bubble.SetActive(!IsActive && (queue is null || queue.QueueCount > 0), 0f);
                    break;
                case StationBubble.StationBubbleType.SLOTS_FULL when queue is not null:
                    bubble.SetActive(queue.SlotsFull, 0f);
                    break;
                case StationBubble.StationBubbleType.SLOTS_MORE_THAN_1 when queue is not null:
                    // Needs at least one slot and two or more in line: 1 slot with 2 in line shows
                    // it, 3 slots with 1 in line do not.
                    bubble.SetActive(queue.SlotsCount > 0 && queue.QueueCount > 1, 0f);
                    break;
            }
        }
    }

    /// <summary>
    /// Lists the valid level indexes, so 3 levels give 0, 1, 2; a missing definition gives an empty
    /// list, not null.
    /// </summary>
    public List<int> GetLevelInts()
    {
        var list = new List<int>();
        for (var i = 0; i < (_stationDef?.LevelCount ?? 0); i++) list.Add(i);
        return list;
    }

    // Editor preview hooks: the running game has no editor preview, so they do nothing here.
    public void Refresh()
    {
    }

    public void OnEditorLevelChanged()
    {
    }

    public void SetModel(int level)
    {
    }

    protected override void OnDestroy()
    {
        DropRequests();
        if (Queue.IsAlive()) Queue!.OnQueueChanged.RemoveListener(OnQueueChanged);
        if (Shelf.IsAlive()) Shelf!.OnShelfChanged.RemoveListener(OnShelfChanged);
        // The upgrade track is a data asset that can outlive this station, so a handler left on it
        // would keep the destroyed station referenced and called.
        if (CurrentLevel?.Upgrades is { } track) track.OnLevelChanged -= OnUpgradeLevelChanged;
    }
}
