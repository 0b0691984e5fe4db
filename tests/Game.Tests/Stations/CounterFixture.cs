using Engine;
using Game.Tests.Agents;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>A behaviour that only counts the decisions asked of it: the tests put its agent into states by hand.</summary>
public class HoldAI : AgentAI
{
    [NotContent] public int Decisions;

    public override void NewDecision() => Decisions++;
}

/// <summary>
/// A headless world for the counter strategies: stations built in code with a shelf, an optional waiting line and a
/// cash pile, guests and workers with real carried stacks, and the player with its own stack.
/// </summary>
public sealed class CounterFixture : IDisposable
{
    public CounterFixture()
    {
        World = new StationsFixture();
        A = World.Kind("a");
        B = World.Kind("b");
        C = World.Kind("c");
        _ = World.Any;
    }

    public StationsFixture World { get; }
    public ProductDef A { get; }
    public ProductDef B { get; }
    public ProductDef C { get; }
    public List<Agent> CalledBack { get; } = new();
    public Stats Stats => ControllerGame.Level!.Stats;

    /// <summary>A station with one shelf level, the given strategy, a cash pile and (when asked) a waiting line.</summary>
    public (Station station, T strategy) Station<T>(string id, int moneyPerItem = 1, float processingTime = 0.1f, bool line = false,
        params (ProductDef kind, int amount)[] stocks) where T : StationProcess, new()
    {
        var level = World.ShelfLevel(id + "Model", stocks);
        level.MoneyPerItem = moneyPerItem;
        level.GuestProcessingTime = processingTime;
        T? strategy = null;
        var station = World.Station(id, StationsFixture.Def(level), parts: obj =>
        {
            strategy = obj.AddComponent<T>();
            if (line) SceneObject.Create("Line", obj.Transform).AddComponent<StationQueue>();
        });
        station.moneyStack = SceneObject.Create(id + "_cash", World.Stations.Transform).AddComponent<MoneyStack>();
        return (station, strategy!);
    }

    public void Start() => World.Start();

    /// <summary>A guest or worker with a real carried stack holding the given kinds (bottom first) and a behaviour held by hand.</summary>
    public Agent Agent(AgentType type, SpawnItem? rule, params ProductDef[] carried) =>
        NewAgent(type, rule, carried.Select(k => LeafFixture.MakeProduct(k)).ToList());

    /// <summary>A guest or worker with a real carried stack holding the given products (bottom first) and a behaviour held by hand.</summary>
    public static Agent NewAgent(AgentType type, SpawnItem? rule, List<Product> carried)
    {
        var obj = new SceneObject(type.ToString().ToLowerInvariant());
        obj.SetActive(false);
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var agent = obj.AddComponent<Agent>();
        obj.SetActive(true);
        agent.Init(type, null, null, rule, 0f);
        var ai = new HoldAI { Name = "hold" };
        ai.Init(agent);
        agent.AgentAI = ai;
        carry.AddProducts(carried);
        return agent;
    }

    public Agent Guest(float patience = 0f, params ProductDef[] carried) => Agent(AgentType.GUEST, new SpawnItem { PatienceInQueue = patience }, carried);

    public Agent Worker(params ProductDef[] carried) => Agent(AgentType.WORKER, null, carried);

    /// <summary>The player with a carried stack holding the given kinds (bottom first).</summary>
    public Player Player(params ProductDef[] carried)
    {
        var obj = new SceneObject("Player");
        obj.SetActive(false);
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var player = obj.AddComponent<Player>();
        obj.SetActive(true);
        carry.Init(null, null);
        Give(carry, carried);
        return player;
    }

    public static void Give(AgentCarryBase carry, params ProductDef[] kinds) =>
        carry.AddProducts(kinds.Select(k => LeafFixture.MakeProduct(k)).ToList());

    public void Stock(Station station, params ProductDef[] kinds)
    {
        foreach (var kind in kinds) station.Shelf!.AddProduct(LeafFixture.MakeProduct(kind, station.Shelf.Transform));
    }

    public static Order OrderOf(params (ProductDef kind, int count)[] lines)
    {
        var order = new Order();
        foreach (var (kind, count) in lines) order.Add(kind, count, false);
        return order;
    }

    /// <summary>Hands the agent to the station the way its process state does, optionally standing it in the line first.</summary>
    public void Serve(Station station, Agent agent, Station.ProcessType type = Vantrel.Idle.Station.ProcessType.COLLECT, bool inLine = false) =>
        Serve(World.Host, station, agent, CalledBack.Add, type, inLine);

    /// <summary>Hands the agent to the station and runs the world until the station has started its request (its guest loop looks once a second).</summary>
    public static void Serve(EngineHost host, Station station, Agent agent, Action<Agent> callback, Station.ProcessType type = Vantrel.Idle.Station.ProcessType.COLLECT,
        bool inLine = false)
    {
        agent.AgentAI!.GoToState(new AIState_Process(null, type));
        if (inLine) station.Queue!.QueueEntered(agent);
        station.AddToProcessQueue(agent, callback, type);
        var list = agent.AgentType == AgentType.WORKER ? station.QueueProcessWorker : station.QueueProcess;
        host.RunUntil(() => list.Find(r => r.Agent == agent) is not { Task: null }, 1.5f, "the request started");
    }

    public static string Kinds(AgentCarryBase carry) => string.Join(",", carry.Products.Select(p => p.Definition!.Name));

    public static int Money(Station station) => (int)station.moneyStack!.Money;

    public void Run(float seconds) => World.Run(seconds);

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose() => World.Dispose();
}
