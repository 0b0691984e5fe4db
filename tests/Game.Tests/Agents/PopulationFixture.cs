using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

/// <summary>
/// A headless world for the population and the AI states: an entry door, a desk with a waiting line served by
/// <see cref="RequestsWaitProcess"/>, an exit door, a walkable floor and a wander area, with walkers made from a
/// template in code and guided by <see cref="LineGuestAI"/>.
/// </summary>
public sealed class PopulationHost : IDisposable
{
    public static readonly Vector3 EntryAt = new(-10, 0, 0);
    public static readonly Vector3 DeskAt = Vector3.Zero;
    public static readonly Vector3 ExitAt = new(10, 0, 0);

    /// <summary>Where the desk's line starts (relative to the desk); it runs along +z, one place a unit.</summary>
    public static readonly Vector3 LineStart = new(0, 0, 2);

    public readonly StationTag EnterTag = new() { Name = "enter" };
    public readonly StationTag DeskTag = new() { Name = "desk" };
    public readonly StationTag ExitTag = new() { Name = "exit" };

    private SceneObject? _walker;

    public PopulationHost(Action<PopulationHost>? build = null, int slots = 0, bool sitting = false, StationLevel? deskLevel = null)
    {
        Engine.Maths.Rng.Seed(1234);
        World = new StationsFixture();
        var floor = new SceneObject("Floor").AddComponent<NavSurface>();
        floor.Size = new Vector3(40f, 2f, 40f);
        floor.CellSize = 0.25f;

        Entry = World.Station("entry", StationsFixture.Def(new List<StationTag> { EnterTag }, new StationLevel { Model = World.Model("Door", marker: false) }));
        Entry.Transform.Position = EntryAt;
        Exit = World.Station("exit", StationsFixture.Def(new List<StationTag> { ExitTag }, new StationLevel { Model = World.Model("ExitDoor", marker: false) }));
        Exit.Transform.Position = ExitAt;
        Line(Exit.SceneObject, "ExitLine");

        deskLevel ??= new StationLevel();
        deskLevel.Model = DeskModel(slots, sitting);
        Desk = World.Station("desk", StationsFixture.Def(new List<StationTag> { DeskTag }, deskLevel),
            parts: obj => Strategy = obj.AddComponent<RequestsWaitProcess>());
        Desk.Transform.Position = DeskAt;
        Queue = Line(Desk.SceneObject, "Line");
        Strategy.Seconds = 2f;
        Strategy.OnServed = agent => agent.AgentAI!.Activity = AIActivity.COMPLETE;

        var wander = new SceneObject("Wander");
        wander.Transform.Position = new Vector3(0, 0, -8);
        Wander = wander.AddComponent<Area>();
        Wander.points = new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 0, 2), new Vector3(-2, 0, 2) };

        var holder = new SceneObject("Agents");
        Manager = new SceneObject("AgentManager").AddComponent<AgentManager>();
        Manager.agentsHolder = holder.Transform;
        Manager.WanderArea = Wander;
        Manager.StatGuestsEntered = new StatDef { Name = "entered" };
        Manager.StatGuestsServed = new StatDef { Name = "served" };
        Manager.StatGuestsExited = new StatDef { Name = "exited" };
        Manager.workersCollection = new PeopleCollections { Name = "Workers" };

        Behaviour = new LineGuestAI { Name = "Guest", stationTagEnter = EnterTag, stationTagExit = ExitTag, DeskTag = DeskTag, Behaviour = AIBehaviour.GUEST };
        Guest = Kind("guest", Behaviour);
        build?.Invoke(this);
    }

    public StationsFixture World { get; }
    public Station Entry { get; }
    public Station Desk { get; }
    public Station Exit { get; }
    public StationQueue Queue { get; }
    public RequestsWaitProcess Strategy { get; private set; } = null!;
    public Area Wander { get; }
    public AgentManager Manager { get; }
    public LineGuestAI Behaviour { get; }
    public AgentDefinition Guest { get; }
    public LogCapture Logs => World.Logs;
    public Stats Stats => ControllerGame.Level!.Stats;
    public float Customers => ControllerGame.Level!.ResourceCustomers!.Amount;

    public int Stat(Stats.StatType type) => Stats.StatsDict.TryGetValue(type, out var value) ? value : 0;

    /// <summary>Starts the world as its controller does: level, interface, stations, then the registry and its workers.</summary>
    public void Start(SaveData? save = null)
    {
        save ??= new SaveData { Global = { WorldId = "world_test" }, World = SaveDataWorld.CreateDefault("world_test") };
        World.Start(save);
    }

    /// <summary>A kind of walker made from the shared template.</summary>
    public AgentDefinition Kind(string id, AgentAI behaviour, bool hands = false) =>
        new AgentDefinition { Name = id, Id = id, AgentAI = behaviour, Template = hands ? HandWalker() : Walker() }.WithUid(id);

    /// <summary>A spawner of the guest kind with one count rule and one guest rule.</summary>
    public AgentGuestSpawn Spawner(string uid, SpawnCount rule, SpawnItem item, float interval = 5f)
    {
        var spawner = new AgentGuestSpawn
        {
            Name = uid,
            GuestCollection = new PeopleCollections { Name = uid + "-looks", Agents = { Guest } },
            SpawnInterval = new Vantrel.Utils.Range(interval, interval, true),
            GuestCount = { rule },
            SpawnItems = { item },
        }.WithUid(uid);
        Manager.Spawns.Add(spawner);
        return spawner;
    }

    public ProductDef Papers => _papers ??= World.Kind("papers");
    private ProductDef? _papers;

    /// <summary>A guest rule ordering one paper, with the given patience.</summary>
    public SpawnItem Item(float patience = 0f, string guid = "item") => new()
    {
        guid = guid,
        Description = "papers",
        PatienceInQueue = patience,
        Order = { AgentsFixture.Line(Papers, count: 1) },
    };

    public static SpawnCount Rule(int max, float interval = -1f, string guid = "rule") =>
        new() { guid = guid, MaxCount = max, NextSpawnInterval = new Vantrel.Utils.Range(interval, interval, true) };

    /// <summary>Makes a guest by the registry, at the entry, with an order of one paper, and lets it decide.</summary>
    public Agent SpawnGuest(SpawnItem? item = null, AgentDefinition? kind = null)
    {
        item ??= Item();
        var agent = Manager.InstantiateGuest(AgentType.GUEST, kind ?? Guest, null, item)!;
        agent.Order = item.GetOrder(null);
        agent.AgentAI!.NewDecision();
        Manager.OnAgentEntered(agent);
        return agent;
    }

    /// <summary>A walker with a hand-over stack, set down at a point and started on the given plan.</summary>
    public (Agent Agent, ScriptAI AI) Scripted(Vector3 at, AgentType type = AgentType.GUEST, SpawnItem? item = null, params AIState[] plan)
    {
        var definition = new AgentDefinition { Name = "scripted", AgentAI = new ScriptAI { Name = "Script" } }.WithUid("scripted");
        var agent = SceneObject.Instantiate(HandWalker(), at, Quaternion.Identity).GetComponent<Agent>()!;
        agent.Definition = definition;
        agent.Init(type, null, null, item, 0.5f);
        var ai = (ScriptAI)agent.AgentAI!;
        foreach (var state in plan) ai.Plan.Enqueue(state);
        ai.NewDecision();
        return (agent, ai);
    }

    /// <summary>An agent that only stands in a line.</summary>
    public static Agent Bystander(string name) => new SceneObject(name).AddComponent<Agent>();

    /// <summary>A product of the kind, made from its template.</summary>
    public static Product Made(ProductDef kind)
    {
        var product = SceneObject.Instantiate(kind.Template!);
        product.Definition = kind;
        return product;
    }

    public static AIState? StateOf(Agent agent) => agent.AgentAI?.CurrentAIState;

    public void Step(int frames = 1) => World.Step(frames);

    public void Run(float seconds) => World.Run(seconds);

    public float RunUntil(Func<bool> condition, float seconds, string what) => World.Host.RunUntil(condition, seconds, what);

    public int LogCount(string text) => Logs.Messages(LogLevel.Info).Concat(Logs.Messages(LogLevel.Warning)).Count(m => m.Contains(text));

    public void Dispose() => World.Dispose();

    private SceneObject Walker()
    {
        if (_walker is not null) return _walker;
        _walker = SceneObject.Create("Walker", World.Templates.Transform);
        _walker.AddComponent<PathFollower>();
        _walker.AddComponent<Agent>();
        _walker.AddComponent<TestStack>();
        return _walker;
    }

    private SceneObject? _handWalker;

    private SceneObject HandWalker()
    {
        if (_handWalker is not null) return _handWalker;
        _handWalker = SceneObject.Create("HandWalker", World.Templates.Transform);
        _handWalker.AddComponent<PathFollower>();
        _handWalker.AddComponent<Agent>();
        _handWalker.AddComponent<HandStack>();
        var spine = SceneObject.Create("Spine", _handWalker.Transform).AddComponent<ChainBendConstraint>();
        spine.Weight = 0.5f;
        return _handWalker;
    }

    private StationModel DeskModel(int slots, bool sitting)
    {
        var model = World.Model("DeskModel", marker: false);
        for (var i = 0; i < slots; i++)
        {
            var slot = SceneObject.Create("Seat" + i, model.Transform);
            slot.Transform.LocalPosition = new Vector3(1.5f * (i + 1), 0, 1);
            var seat = slot.AddComponent<StationQueueSlot>();
            seat.Immovable = sitting;
            if (sitting) MakeSeat(seat);
        }
        return model;
    }

    // The seat flag is authored content; the tests set it the way the content does.
    private static void MakeSeat(StationQueueSlot seat) =>
        typeof(StationQueueSlot).GetField("_isSitting", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(seat, true);

    private static StationQueue Line(SceneObject station, string name)
    {
        var line = SceneObject.Create(name, station.Transform);
        line.Transform.LocalPosition = LineStart;
        line.AddComponent<Spline>().Curves.Add(SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0, 0, 12)));
        var queue = line.AddComponent<StationQueue>();
        queue.spacing = 1f;
        queue.approachDistance = 1f;
        return queue;
    }
}

/// <summary>
/// A guest behaviour for the scenarios: GATHER queues at the desk to be served; COMPLETE counts the guest served and
/// EXIT counts it exited, and both walk it out of the exit door.
/// </summary>
public class LineGuestAI : AgentAI
{
    public StationTag? DeskTag;

    /// <summary>When set, the station to queue at, by id, instead of the first with <see cref="DeskTag"/>.</summary>
    public string? DeskId;
    [NotContent] public List<AIActivity> Decisions = new();

    public override void NewDecision()
    {
        var agent = Agent;
        var stations = ControllerGame.StationManager;
        var manager = ControllerGame.AgentManager;
        if (agent is null || stations is null || manager is null) return;
        Decisions.Add(Activity);
        switch (Activity)
        {
            case AIActivity.GATHER:
                var desk = DeskId is null ? stations.GetStation(DeskTag, null) : stations.GetStation(DeskId);
                GoToState(new AIState_Queue(desk, new AIState_Process(desk, Station.ProcessType.COLLECT)));
                break;
            case AIActivity.COMPLETE:
                manager.OnAgentCompleted(agent);
                GoToState(new AIState_WalkTo(stations.GetStation(stationTagExit, null), new AIState_Exit()));
                break;
            case AIActivity.EXIT:
                manager.OnAgentExit(agent);
                GoToState(new AIState_WalkTo(stations.GetStation(stationTagExit, null), new AIState_Exit()));
                break;
        }
    }
}

/// <summary>A worker that goes to its station's work place and stays there.</summary>
public class StayingWorkerAI : AgentAI
{
    public override void NewDecision()
    {
        if (Agent is null) return;
        GoToState(new AIState_WorkerWalkTo(Agent.OwnerStation, new IdleStep()));
    }
}

/// <summary>Does nothing: the agent stays where it is.</summary>
public sealed class IdleStep : AIState
{
    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
    }

    public override AIState? StateRun(AgentAI agent) => null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }
}

/// <summary>A behaviour that enters the states it is handed, one per decision, and counts its decisions.</summary>
public class ScriptAI : AgentAI
{
    [NotContent] public Queue<AIState> Plan = new();
    [NotContent] public int Decisions;

    public override void NewDecision()
    {
        Decisions++;
        if (Plan.Count > 0) GoToState(Plan.Dequeue());
    }
}

/// <summary>A carried stack that hands out what it holds from the top and remembers the delays of what it receives.</summary>
public class HandStack : TestStack
{
    [NotContent] public readonly List<float> Delays = new();

    public override Product? RemoveProduct(ProductDef? product)
    {
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            if (product is not null && !product.IsAny && Items[i].Definition != product) continue;
            var item = Items[i];
            Items.RemoveAt(i);
            OnCarryUpdated.Invoke();
            return item;
        }
        return null;
    }

    public override void TransferProduct(Product? product, float delay)
    {
        Delays.Add(delay);
        base.TransferProduct(product, delay);
    }
}
