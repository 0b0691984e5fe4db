using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>A player level the tests set by hand, standing in for the experience bar.</summary>
public sealed class FakeExperienceLevel : IExperienceLevel
{
    public ProgressionDef.ProgressionLevel? Level { get; set; }

    public int Number
    {
        set => Level = new ProgressionDef.ProgressionLevel { Level = value };
    }
}

/// <summary>A headless world built in code: the global and world controllers, the level's resources and stations.</summary>
public class StationsFixture : IDisposable
{
    private readonly HeadlessSession _session;

    public StationsFixture()
    {
        _session = new HeadlessSession();
        Templates = new SceneObject("Templates");
        Templates.SetActive(false);
        var global = new SceneObject("Controller");
        var dialogs = SceneObject.CreateUI("Dialogs", global.Transform);
        dialogs.AddComponent<Canvas>();
        dialogs.AddComponent<CanvasGroup>();
        dialogs.AddComponent<Vantrel.DialogView>();
        Global = global.AddComponent<Controller>();
        Global.Init();
        Game = new SceneObject("Game");
        Level = Game.AddComponent<ControllerLevel>();
        Level.ResourceCash = new ResourceDef { Name = "Cash" };
        Level.ResourceXp = new ResourceDef { Name = "Xp" };
        Level.ResourceUpgradeCount = new ResourceDef { Name = "UpgradeCount" };
        Level.ResourceCustomers = new ResourceDef { Name = "Customers" };
        Level.ProductCollection = Products;
        // The main camera with its director and a game camera: the focus camera blends against them.
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<Camera>();
        main.AddComponent<CameraDirector>();
        new SceneObject("Game Camera").AddComponent<VirtualCamera>().BlendTime = 0f;
        UI = new SceneObject("UI").AddComponent<GameUI>();
        UI.ExperienceLevel = PlayerLevel;
        Stations = new SceneObject("Stations");
    }

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;
    public RecordingAnalyticsClient Analytics => _session.Analytics;
    public Controller Global { get; }
    public SceneObject Game { get; }
    public ControllerLevel Level { get; }
    public GameUI UI { get; }
    public FakeExperienceLevel PlayerLevel { get; } = new();
    public ControllerGame? World { get; private set; }

    /// <summary>An inactive holder: templates under it never run.</summary>
    public SceneObject Templates { get; }

    /// <summary>The parent of the stations built by <see cref="Station"/>.</summary>
    public SceneObject Stations { get; }

    public StationManager Manager => ControllerGame.StationManager!;

    /// <summary>Starts the world through the world controller: level, interface, then the stations.</summary>
    public StationManager Start(SaveData? save = null)
    {
        save ??= new SaveData { Global = { WorldId = "world_test" } };
        World = Game.GetComponent<ControllerGame>() ?? Game.AddComponent<ControllerGame>();
        World.Init(save);
        return Manager;
    }

    public Station Station(string id, StationDef def, SceneObject? parent = null, Action<SceneObject>? parts = null)
    {
        var obj = SceneObject.Create(id, (parent ?? Stations).Transform);
        parts?.Invoke(obj);
        var station = obj.AddComponent<Station>();
        station.Id = id;
        station.StationDef = def;
        return station;
    }

    public static StationDef Def(params StationLevel[] levels) => new() { Name = "def", Lvls = levels.ToList() };

    public static StationDef Def(List<StationTag> tags, params StationLevel[] levels) => new() { Name = "def", Tags = tags, Lvls = levels.ToList() };

    /// <summary>A level model template: a model with an upgrade marker, and a shelf when asked.</summary>
    public StationModel Model(string name, bool marker = true, bool shelf = false)
    {
        var obj = SceneObject.Create(name, Templates.Transform);
        var model = obj.AddComponent<StationModel>();
        if (marker) SceneObject.Create("Marker", obj.Transform).AddComponent<MarkerUpgrade>();
        if (shelf) SceneObject.Create("Shelf", obj.Transform).AddComponent<StationShelf>().stackMode = StationShelf.StackMode.RANDOM;
        return model;
    }

    /// <summary>A product kind of the world's collection, with a template to make its products from.</summary>
    public ProductDef Kind(string uid, bool any = false)
    {
        var kind = LeafFixture.Kind(uid, any: any);
        kind.Template = LeafFixture.MakeProduct(kind, Templates.Transform);
        Products.Products.Add(kind);
        return kind;
    }

    public ProductCollection Products { get; } = new() { Name = "Products" };

    public ProductDef Any => Products.ProductAny ?? Kind("any", any: true);

    /// <summary>A level with a shelf stocking the given kinds.</summary>
    public StationLevel ShelfLevel(string model, params (ProductDef kind, int amount)[] stocks) => new()
    {
        Model = Model(model, shelf: true),
        PickupEnabledFor = AgentType.ANY,
        DropEnabledFor = AgentType.ANY,
        Stocks = stocks.Select(s => new ProductEntity { Product = s.kind, Amount = s.amount }).ToList(),
    };

    public static List<string> Guids(StationShelf shelf) => shelf.GetProductGuids();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Run(float seconds) => Host.Run(seconds);

    public IReadOnlyCollection<string> SaveSources => World?.SaveSources ?? Array.Empty<string>();

    public void Dispose()
    {
        _session.Dispose();
        GC.SuppressFinalize(this);
    }
}
