using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Agents.AgentsFixture;

namespace Game.Tests.Agents;

/// <summary>
/// A headless world with a walkable floor and a walker template built in code: the people's character model under
/// a body with a path follower, made into agents the way the registry makes them.
/// </summary>
public sealed class AgentCoreHost : IDisposable
{
    private readonly HeadlessSession _session = new(FlowHost.ContentRoot);
    private readonly Dictionary<string, SceneObject> _walkers = new();

    public AgentCoreHost()
    {
        Templates = new SceneObject("Templates");
        Templates.SetActive(false);
        WalkStep.LineChanged.RemoveAllListeners();
        var floor = new SceneObject("Floor").AddComponent<NavSurface>();
        floor.Size = new Vector3(24f, 2f, 24f);
        floor.CellSize = 0.25f;
    }

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;
    public SceneObject Templates { get; }

    public void Dispose() => _session.Dispose();

    /// <summary>A kind of walker with the given speed steps and the errand behaviour.</summary>
    public static AgentDefinition Kind(ErrandAI? behaviour, params float[] speeds)
    {
        var definition = Volunteer("errand-" + speeds.Length);
        definition.AgentAI = behaviour;
        if (speeds.Length > 0) definition.SpeedLevels = speeds.Select(s => Step(s, 10)).ToList();
        return definition;
    }

    /// <summary>Makes an agent as the registry does: definition set, placed, initialised, first decision made.</summary>
    public Agent Spawn(AgentDefinition? definition, Vector3 at, AgentType type = AgentType.GUEST, string model = "HumanoidModel")
    {
        var obj = SceneObject.Instantiate(Walker(model), at, Quaternion.Identity);
        var agent = obj.GetComponent<Agent>()!;
        agent.Definition = definition;
        agent.Init(type, null, null, null, 0.5f);
        agent.AgentAI?.NewDecision();
        return agent;
    }

    private SceneObject Walker(string model)
    {
        if (_walkers.TryGetValue(model, out var walker)) return walker;
        var created = SceneObject.Create("Walker", Templates.Transform);
        _walkers[model] = created;
        created.AddComponent<PathFollower>();
        var agent = created.AddComponent<Agent>();
        var body = SceneObject.Instantiate(Host.Content!.Template(model)!, created.Transform);
        body.Name = "Model";
        agent.Model = body.Transform;
        SceneObject.Create("Notifications", created.Transform).AddComponent<AgentNotification>();
        SceneObject.Create("Timer", created.Transform).AddComponent<AgentTimerBubble>();
        var snooze = SceneObject.Create("Snooze", created.Transform).AddComponent<ParticleSystem>();
        snooze.PlayOnAwake = false;
        agent.psSnooze = snooze;
        created.AddComponent<TestStack>();
        return created;
    }

    public void Run(float seconds) => Host.Run(seconds);

    public float RunUntil(Func<bool> condition, float seconds, string what) => Host.RunUntil(condition, seconds, what);

    public int Errors => Logs.Messages(LogLevel.Error).Count() + Logs.Messages(LogLevel.Warning).Count();
}

/// <summary>
/// A test behaviour: GATHER walks to <see cref="Target"/>, pauses and decides again (then stays put, its errand
/// done); EXIT walks to <see cref="Exit"/>; every other activity enters no state. Its states write a journal.
/// </summary>
public class ErrandAI : AgentAI
{
    public Vector3 Target;
    public Vector3 Exit;
    public float Pause = 1f;
    [NotContent] public List<string> Journal = new();
    [NotContent] public int Decisions;
    [NotContent] public bool Done;
    [NotContent] public int StateChanges;

    public override void Init(Agent agent)
    {
        base.Init(agent);
        OnAIStateChanged.AddListener(() => StateChanges++);
    }

    public override void NewDecision()
    {
        Decisions++;
        Journal.Add("decide " + Activity);
        switch (Activity)
        {
            case AIActivity.GATHER when !Done:
                Done = true;
                GoToState(new WalkStep("walk", Target, new PauseStep(Pause, new AIState_Decision())));
                break;
            case AIActivity.GATHER:
                GoToState(new StayStep());
                break;
            case AIActivity.EXIT:
                GoToState(new WalkStep("leave", Exit, new StayStep()));
                break;
        }
    }
}

/// <summary>Walks to a point and goes on once the mover reports it reached.</summary>
public sealed class WalkStep : AIState
{
    private readonly string _name;
    private readonly Vector3 _point;
    private AIState? _next;
    private Agent? _agent;
    public bool Reached;

    /// <summary>An outside publisher the walk listens to while it runs (a station's line stands for it).</summary>
    public static readonly Engine.Events.GameEvent LineChanged = new();

    public WalkStep(string name, Vector3 point, AIState? next)
    {
        _name = name;
        _point = point;
        _next = next;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        _agent = agent.Agent!;
        ((ErrandAI)agent).Journal.Add(_name + " enter");
        _agent.OnDestinationReached.AddListener(OnReached);
        LineChanged.AddListener(OnLineChanged);
        _agent.MoveTo(_point, 0f);
    }

    private void OnReached(Agent agent, bool reached) => Reached = reached;

    private void OnLineChanged()
    {
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
        ((ErrandAI)agent).Journal.Add(_name + " exit");
        _agent?.OnDestinationReached.RemoveListener(OnReached);
        LineChanged.RemoveListener(OnLineChanged);
        _agent?.MoveStop();
        _next = null;
    }

    public override AIState? StateRun(AgentAI agent) => Reached ? _next : null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }

    public override string ToString() => _name;
}

/// <summary>Waits a number of wall-clock seconds since it was entered.</summary>
public sealed class PauseStep : AIState
{
    private readonly float _seconds;
    private readonly AIState _next;

    public PauseStep(float seconds, AIState next)
    {
        _seconds = seconds;
        _next = next;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState) => ((ErrandAI)agent).Journal.Add("pause enter");

    public override void StateExit(AgentAI agent, AIState? nextState) => ((ErrandAI)agent).Journal.Add("pause exit");

    public override AIState? StateRun(AgentAI agent) => TimeInState.TotalSeconds > _seconds ? _next : null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }
}

/// <summary>Does nothing: the agent stays where it is.</summary>
public sealed class StayStep : AIState
{
    public override void StateEnter(AgentAI agent, AIState? previousState) => ((ErrandAI)agent).Journal.Add("stay");

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
    }

    public override AIState? StateRun(AgentAI agent) => null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }
}

/// <summary>A carried stack that only counts, for the agent's hand-over and order events.</summary>
public class TestStack : AgentCarryBase
{
    [NotContent] public readonly List<Product> Items = new();
    [NotContent] public bool Shown = true;
    [NotContent] public int Destroyed;

    public override void Init(AgentBase? agent, List<string>? productGuids) => Items.Clear();

    public override bool IsEnabled { set => Shown = value; }

    public override int TotalProductCount => Items.Count;

    public override void AddProducts(List<Product>? list)
    {
        if (list is null) return;
        Items.AddRange(list);
        OnCarryUpdated.Invoke();
    }

    public override List<string>? GetProductsGuids() => null;

    public override int GetProductCount(ProductDef? productDef) =>
        productDef is null ? Items.Count : Items.Count(p => p.Definition == productDef);

    public override void TransferProduct(Product? product, float delay)
    {
        if (product is null) return;
        Items.Add(product);
        OnCarryUpdated.Invoke();
    }

    public override Product? RemoveProduct(ProductDef? product) => null;

    public override List<Product> Products => Items;

    public override ProductDef? GetTopProduct() => Items.Count == 0 ? null : Items[^1].Definition;

    public override void DestroyProducts()
    {
        Destroyed++;
        Items.Clear();
        OnCarryUpdated.Invoke();
    }
}
