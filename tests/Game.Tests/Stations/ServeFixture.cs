using Engine;
using Game.Tests.Agents;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Stations;

/// <summary>
/// One station served by a real strategy, paying into a cash pile; guests are walkers made in code with a real carried
/// stack and a behaviour that only records its decisions; the player stands in with a carried stack and a capacity.
/// </summary>
public sealed class ServeFixture : IDisposable
{
    public ServeFixture()
    {
        A = World.Kind("a");
        B = World.Kind("b");
        _ = World.Any;
        Pile = SceneObject.Create("Cash", World.Game.Transform).AddComponent<MoneyStack>();
        Pile.Id = "cash_test";
        Messages = SceneObject.Create("Messages", World.Game.Transform).AddComponent<Messages>();
    }

    public StationsFixture World { get; } = new();
    public ProductDef A { get; }
    public ProductDef B { get; }
    public MoneyStack Pile { get; }
    public Messages Messages { get; }
    public Station Station { get; private set; } = null!;
    public List<Agent> CalledBack { get; } = new();

    /// <summary>Builds the station with the strategy of type <typeparamref name="T"/> on its object, and starts the world.</summary>
    public T Build<T>(StationLevel level, Action<T>? setup = null, bool queue = false) where T : StationProcess, new()
    {
        T? strategy = null;
        Station = World.Station("station", StationsFixture.Def(level, new StationLevel { Model = World.Model("Next") }), parts: o =>
        {
            strategy = o.AddComponent<T>();
            setup?.Invoke(strategy);
            if (queue) SceneObject.Create("Line", o.Transform).AddComponent<StationQueue>();
        });
        Station.moneyStack = Pile;
        World.Start();
        return strategy!;
    }

    /// <summary>A level whose shelf stocks the given kinds, paying <paramref name="moneyPerItem"/> a product.</summary>
    public StationLevel Level(int moneyPerItem, params (ProductDef kind, int amount)[] stocks)
    {
        var level = World.ShelfLevel("Model" + _models++, stocks);
        level.MoneyPerItem = moneyPerItem;
        return level;
    }

    private int _models;

    public StationShelf Shelf => Station.Shelf!;

    public void Stock(params ProductDef[] kinds)
    {
        foreach (var kind in kinds) Shelf.AddProduct(LeafFixture.MakeProduct(kind, Shelf.Transform));
    }

    /// <summary>A guest with its spawn rule, an order of the given lines and the products it already carries.</summary>
    public Agent Guest(SpawnItem? rule, Order? order, params ProductDef[] carried)
    {
        var obj = new SceneObject("guest");
        obj.SetActive(false);
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var agent = obj.AddComponent<Agent>();
        obj.SetActive(true);
        agent.Init(AgentType.GUEST, null, null, rule ?? new SpawnItem(), 0f);
        var ai = new RecordingAI { Name = "recording" };
        agent.AgentAI = ai;
        ai.Init(agent);
        // patience counts from the time in the current state
        ai.GoToState(new IdleStep());
        carry.AddProducts(carried.Select(k => LeafFixture.MakeProduct(k)).ToList());
        agent.Order = order;
        return agent;
    }

    public static Order OrderOf(params (ProductDef kind, int count)[] lines)
    {
        var order = new Order();
        foreach (var (kind, count) in lines) order.Add(kind, count, false);
        return order;
    }

    public static int Carried(Agent agent, ProductDef? kind = null) => agent.Carry!.GetProductCount(kind);

    /// <summary>The player's stand-in: a carried stack and a definition with the given capacity.</summary>
    public Player Player(int capacity, float pickupTime = 0.1f, params ProductDef[] carried)
    {
        var obj = new SceneObject("Player");
        obj.SetActive(false);
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var player = obj.AddComponent<Player>();
        player.Definition = new AgentDefinition
        {
            Name = "Alex", PickupTime = pickupTime, CapacityLevels = new List<AgentDefinition.ValueLevel> { new() { Value = capacity } },
        };
        obj.SetActive(true);
        carry.AddProducts(carried.Select(k => LeafFixture.MakeProduct(k)).ToList());
        return player;
    }

    /// <summary>Hands the agent to the station and runs until the station starts serving it; gives that time.</summary>
    public float Ask(Agent agent, Station.ProcessType type = Vantrel.Idle.Station.ProcessType.COLLECT)
    {
        Station.AddToProcessQueue(agent, CalledBack.Add, type);
        var list = agent.AgentType == AgentType.WORKER ? Station.QueueProcessWorker : Station.QueueProcess;
        RunUntil(() => CalledBack.Contains(agent) || list.Exists(r => r.Agent == agent && r.Task is not null), 2f, "the request started");
        return Now;
    }

    public void Run(float seconds) => World.Run(seconds);

    public void Step(int frames = 1) => World.Step(frames);

    public void RunUntil(Func<bool> condition, float seconds, string what) => World.Host.RunUntil(condition, seconds, what);

    public float Now => ControllerGame.GameTime;

    public void Dispose() => World.Dispose();
}

/// <summary>A behaviour that only records the activities it was asked to decide on.</summary>
public class RecordingAI : AgentAI
{
    [NotContent] public List<AIActivity> Decisions = new();

    public override void NewDecision() => Decisions.Add(Activity);
}
