/*
 * Provides the world that the quest tests share. The constructor wraps a PopulationHost and adds
 * what a crisis touches: a manager, a money pile for rewards, a vignette, ambience sounds and
 * pools for the dialog and its rows. A test then calls Quest for each crisis, starts the world,
 * sets XP to 3 to meet the requirement, and uses Serve to complete the orders. Quest and the
 * manager share the same Collection object, so a quest added after construction is still seen.
 * Disposing the host disposes the population under it.
 */
using Engine;
using Game.Tests.Agents;
using Game.Tests.Foundation;
using Game.Tests.Stations;
using Vantrel;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.Quests;

/// <summary>The population world with a quest manager, a reward pile, a vignette and pooled crisis dialogs and rows.</summary>
public sealed class QuestHost : IDisposable
{
    public const string Playlist = "world_playlist";

    public QuestHost()
    {
        Population = new PopulationHost();
        var world = Population.World;
        world.Level.AudioCollection = new AudioCollection { Name = "Audio", Playlist = Playlist };
        // The playlist is the sound the world returns to when a crisis is over, so it must be
        // defined like the crisis ambiences.
        Ambience(Playlist);
        Money = new ProductDef { Name = "money", IsMoney = true };
        Manager = SceneObject.CreateUI("Quests", world.UI.Transform).AddComponent<QuestManager>();
        Manager.questCollection = Collection;
        Pile = SceneObject.Create("quest_money", world.Game.Transform).AddComponent<MoneyStack>();
        // Money rewards land on the pile that carries this id.
        Pile.Id = QuestManager.QuestMoneyId;
        var vignette = SceneObject.CreateUI("Vignette", world.UI.Transform);
        vignette.AddComponent<CanvasGroup>();
        Vignette = vignette.AddComponent<Vignette>();
        Vignette.images = new List<Image> { vignette.AddComponent<Image>() };
        world.UI.Vignette = Vignette;
        var pools = new SceneObject("Pools");
        // The pooler stays inactive until its definitions are complete.
        pools.SetActive(false);
        Pools = pools.AddComponent<PoolerPart>();
        // The two entry templates hold the same component and differ only in name, which is the
        // pool key that separates requirements from rewards.
        foreach (var template in new[] { DialogTemplate(world.Templates), RowTemplate(world.Templates),
            EntryTemplate(world.Templates, DialogCrisis.RequirementKey), EntryTemplate(world.Templates, DialogCrisis.RewardKey) })
            Pools.PoolDefinitions.Add(new PoolDefinition { templateObject = template });
        pools.SetActive(true);
    }

    public PopulationHost Population { get; }
    public QuestManager Manager { get; }
    public QuestCollection Collection { get; } = new() { Name = "Quests" };
    public MoneyStack Pile { get; }
    public Vignette Vignette { get; }
    public ProductDef Money { get; }
    public PoolerPart Pools { get; }
    public Stats Stats => Population.Stats;
    public LogCapture Logs => Population.Logs;

    /// <summary>A crisis of <paramref name="guests"/> guests each ordering <paramref name="papers"/> papers, starting at level 3.</summary>
    public QuestDef Quest(string id, int guests = 2, int papers = 1, QuestDef.QuestGuestSpawning modify = QuestDef.QuestGuestSpawning.NONE, float patience = 0f)
    {
        Ambience(id + "_ambience");
        // The ids derive from the quest id, so two quests in one world stay apart, and a second
        // host that builds the same quest gets the same ids to match against a save.
        var item = Population.Item(patience, guid: id + "-item");
        item.Order[0].Count = papers;
        var spawner = Population.Spawner(id + "-spawner", PopulationHost.Rule(guests, 0.5f, id + "-rule"), item, interval: 0.5f);
        // Taken out of the population's own list, this spawner sends guests only on behalf of the
        // quest and not as ordinary traffic.
        Population.Manager.Spawns.Remove(spawner);
        // The crisis needs an XP stat of 3 or more. It pays 100 money and 4 papers, of which the
        // money alone counts on the pile, and gives the desk a boost while it runs. Tests may
        // still replace these fields before Start.
        var quest = new QuestDef
        {
            Id = id,
            Title = id + " title",
            Description = id + " description",
            AudioAmbienceId = id + "_ambience",
            VignetteEnabled = true,
            VignetteColor = new Color(1f, 0f, 0f, 0.3f),
            GuestSpawnModify = modify,
            Spawning = spawner,
            Requirements = new List<Requirement> { new() { Type = Requirement.RequirementType.STAT, StatType = Stats.StatType.XP, ValueRange = new RangeInt(3, 99, true) } },
            Rewards = new List<ProductEntity> { new() { Product = Money, Amount = 100 }, new() { Product = Population.Papers, Amount = 4 } },
            Boosts = new List<QuestDef.QuestBoost> { new() { stationId = "DESK", Boost = new StationBoostDef { Name = "fast", ProductionTimeFactor = 0.5f } } },
        }.WithUid(id + "-guid");
        Collection.Quests.Add(quest);
        return quest;
    }

    public void Start(SaveData? save = null) => Population.Start(save);

    public void Run(float seconds) => Population.Run(seconds);

    public float RunUntil(Func<bool> condition, float seconds, string what) => Population.RunUntil(condition, seconds, what);

    /// <summary>
    /// Null as long as the quest has not started in this world, which is what the tests wait on.
    /// </summary>
    public QuestData? Data(QuestDef def) => Manager.GetData(def);

    /// <summary>
    /// Compares by reference, so guests of another quest and ordinary guests, who share the same
    /// holder, are left out.
    /// </summary>
    public List<Agent> QuestGuests(QuestData quest) =>
        Population.Manager.agentsHolder!.GetComponentsInChildren<Agent>().Where(a => ReferenceEquals(a.Quest, quest)).ToList();

    /// <summary>Hands each quest guest everything its order asks for.</summary>
    public void Serve(QuestData quest)
    {
        // Guests who have not arrived yet get nothing, so a test waits for the full number before
        // calling this. The product count is read once, before the first hand-over: an order of 2
        // papers gives two transfers even if the order changes meanwhile. Papers are the one
        // product handed over, which matches the orders Quest builds.
        foreach (var guest in QuestGuests(quest))
            for (var i = guest.Order!.TotalProductCount(); i > 0; i--)
                guest.TransferProduct(PopulationHost.Made(Population.Papers), 0f);
    }

    public DialogCrisis? Dialog => Controller.DialogView?.GetDialog<DialogCrisis>();

    /// <summary>
    /// Matches part of a message, so a constant without the item's name appended is enough to find
    /// it.
    /// </summary>
    public int Warnings(string text) => Logs.Messages(LogLevel.Warning).Count(m => m.Contains(text));

    public void Dispose() => Population.Dispose();

    private static void Ambience(string name) =>
        AudioMixer.Current.Define(new AudioItemDef { Name = name, Clip = name, Category = AudioCategory.Ambience, Loop = true });

    private static SceneObject DialogTemplate(SceneObject holder)
    {
        var obj = SceneObject.CreateUI(nameof(DialogCrisis), holder.Transform);
        var dialog = obj.AddComponent<DialogCrisis>();
        dialog.textTitle = SceneObject.CreateUI("Title", obj.Transform).AddComponent<Text>();
        dialog.textDescription = SceneObject.CreateUI("Description", obj.Transform).AddComponent<Text>();
        dialog.popupIcon = SceneObject.CreateUI("Icon", obj.Transform).AddComponent<Image>();
        dialog.RequirementsContent = (RectTransform)SceneObject.CreateUI("Requirements", obj.Transform).Transform;
        dialog.RewardsContent = (RectTransform)SceneObject.CreateUI("Rewards", obj.Transform).Transform;
        // Two buttons set the limit on how many captions of a quest can be shown.
        for (var i = 0; i < 2; i++)
        {
            var button = SceneObject.CreateUI("Choice" + i, obj.Transform).AddComponent<ButtonBase>();
            button.Text = SceneObject.CreateUI("Text", button.Transform).AddComponent<Text>();
            dialog.buttonChoices.Add(button);
        }
        return obj;
    }

    private static SceneObject RowTemplate(SceneObject holder)
    {
        var obj = SceneObject.CreateUI(nameof(QuestItem), holder.Transform);
        var row = obj.AddComponent<QuestItem>();
        row._canvasGroup = obj.AddComponent<CanvasGroup>();
        row._text = SceneObject.CreateUI("Title", obj.Transform).AddComponent<Text>();
        row.progress = SceneObject.CreateUI("Fill", obj.Transform).AddComponent<Image>();
        return obj;
    }

    /// <summary>
    /// The name becomes the pool key, so it has to be the key the dialog asks for.
    /// </summary>
    private static SceneObject EntryTemplate(SceneObject holder, string name)
    {
        var obj = SceneObject.CreateUI(name, holder.Transform);
        var entry = obj.AddComponent<ResourceItem>();
        entry.amount = SceneObject.CreateUI("Amount", obj.Transform).AddComponent<Text>();
        return obj;
    }
}
