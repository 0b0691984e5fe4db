/*
 * Restores a world's resources from the saved game and turns their later changes into statistics
 * and save requests. ControllerGame calls Init, which sets the amounts, attaches the cash and
 * experience listeners and then initialises the collections, missions and statistics. Each change
 * then reaches its listener, which updates Stats and may ask ControllerGame for a save.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The world's level data: its four counted resources, its collections, its statistics and the cash settings.</summary>
public class ControllerLevel : Component
{
    public const string SAVE_SOURCE_CASH = "resource cash";
    public const string SAVE_SOURCE_XP = "xp";

    public ResourceDef? ResourceUpgradeCount;
    public ResourceDef? ResourceCash;
    public ResourceDef? ResourceXp;
    public ResourceDef? ResourceCustomers;
    public UpgradesCollection? UpgradesCollection;
    public PlayerCollection? PlayerCollection;
    public ProductCollection? ProductCollection;
    public AudioCollection? AudioCollection;
    public ProgressionDef? Progression;
    public ProductExchange? DefaultProductExchange;

    private Stats _stats = new();

    public Stats Stats
    {
        get => _stats;
        set => _stats = value;
    }

    public event Action? OnStatCounterChanged;

    public event Action? OnStatsChange;

    /// <summary>
    /// Picks the record Init takes cash from; when on, ControllerGame also saves the balance into
    /// the global record.
    /// </summary>
    public bool isGlobalCash = true;
    public bool shouldSetStartingCash;
    public float startingCash;
    public Sprite? CashIcon;
    public Color MarkerBackgroundColor = new(0, 1, 0, 1);
    public Color MarkerProgressColor = new(1, 0, 0, 1);
    [NotContent] public MissionController? MissionController;

    private ResourceDef? _subscribedCash;
    private ResourceDef? _subscribedXp;

    protected override void Awake()
    {
        MissionController = GetComponent<MissionController>();
    }

    public void Init(SaveData savedData)
    {
        // The starting cash goes into the record first, because the Set below reads it from there.
        if (savedData.World.IsNewWorld && shouldSetStartingCash)
        {
            if (isGlobalCash) savedData.Global.GlobalCash = startingCash;
            else savedData.World.Cash = startingCash;
        }
        // On a first Init these amounts are set before the listeners are attached, so restoring
        // them requests no save from here.
        ResourceCash?.Set(isGlobalCash ? savedData.Global.GlobalCash : savedData.World.Cash, false, 0f);
        ResourceCustomers?.Set(savedData.World.Customers, false, 0f);
        ResourceXp?.Set(savedData.World.Xp, false, 0f);
        ResourceUpgradeCount?.Set(savedData.World.UpgradeCount, false, 0f);
        Unsubscribe();
        if (ResourceXp is not null)
        {
            ResourceXp.OnChanged.AddListener(OnXpChanged);
            _subscribedXp = ResourceXp;
        }
        if (ResourceCash is not null)
        {
            ResourceCash.OnChanged.AddListener(OnResourceCashChanged);
            _subscribedCash = ResourceCash;
        }
        Progression?.Init();
        UpgradesCollection?.Init();
        MissionController?.Init();
        Stats.Init(savedData, StatsChanged);
    }

    public void OnResourceCashChanged(bool animate, float delay)
    {
        if (ResourceCash is null) return;
        // AmountInt rounds down, so 12.7 cash counts as 12.
        Stats.Set(Stats.StatType.CASH, ResourceCash.AmountInt);
        // Only additions request a save: Spend leaves REMOVE and Set leaves SET, while Finish
        // marks ADD to get a progressive payment saved.
        if (ResourceCash.lastOperation == ResourceDef.ResourceOperation.ADD) ControllerGame.Save(SAVE_SOURCE_CASH);
    }

    public void OnXpChanged(bool animate, float delay)
    {
        if (ResourceXp is null) return;
        Stats.Set(Stats.StatType.XP, ResourceXp.AmountInt);
        ControllerGame.Save(SAVE_SOURCE_XP);
    }

    public void StatCounterChanged(StatCounter counter) => OnStatCounterChanged?.Invoke();

    /// <summary>The callback handed to <see cref="Stats.Init"/>.</summary>
    public void StatsChanged() => OnStatsChange?.Invoke();

    private void Unsubscribe()
    {
        // Detaches from the remembered resources, not the public fields, which may have been
        // reassigned since Init. Clearing both makes a repeated call harmless.
        _subscribedCash?.OnChanged.RemoveListener(OnResourceCashChanged);
        _subscribedXp?.OnChanged.RemoveListener(OnXpChanged);
        _subscribedCash = null;
        _subscribedXp = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        UpgradesCollection?.Destroy();
        MissionController?.Destroy();
    }
}
