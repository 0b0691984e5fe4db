using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The registry of a world's walking agents: the spawn loops of guests, protestors and quest guests, the workers
/// that station levels employ, the list of live agents with its entry, service and exit bookkeeping, and the
/// agents' part of the world save.
/// </summary>
public partial class AgentManager : Component
{
    public AgentEvent OnAgentAdded = new();
    public AgentEvent OnAgentRemoved = new();
    public Transform? agentsHolder;
    public PeopleCollections? workersCollection;
    public List<AgentGuestSpawn> Spawns = new();
    public Area? WanderArea;
    public StatDef? StatGuestsEntered;
    public StatDef? StatGuestsServed;
    public StatDef? StatGuestsExited;
    private readonly List<Agent> _people = new();
    private IReadOnlyList<NavGrid>? navGraph;
    [NotContent] public int AgentId;
    public AgentGuestSpawn? protestors;
    public StationTag? protestorStationTag;

    private QuestManager? _questManager;
    private readonly List<Agent> _workersTaken = new();

    /// <summary>The live agents in order of entry.</summary>
    public List<Agent> People => _people;

    private static Stats? WorldStats => ControllerGame.Level?.Stats;

    // ---- World life ---------------------------------------------------------------------------

    public void Init(SaveData saveData)
    {
        navGraph = Nav.Grids;
        _questManager = SceneObject.FindFirst<QuestManager>(includeInactive: true);
        var world = saveData.World;
        workersCollection?.LoadLevels(world.AgentDefinitions);
        LoadSpawners(world);
        if (protestors is not null) StartRoutine(ProtestorLoop(protestors));
        else if (Runtime.Current.Service<WorldsWithoutProtestors>().Add(SceneObject.Scene?.Name ?? ""))
            Log.Warning(NoProtestors);
    }

    /// <summary>The worlds of this run already reported as having no protestors: a world says it once, not at every start.</summary>
    private sealed class WorldsWithoutProtestors : HashSet<string>
    {
        public WorldsWithoutProtestors() : base(StringComparer.Ordinal) { }
    }

    /// <summary>World teardown: the loops stop, run-time listeners go and the list is let go; the agents go with the scene.</summary>
    public void Destroy()
    {
        StopAllRoutines();
        OnAgentAdded.RemoveAllListeners();
        OnAgentRemoved.RemoveAllListeners();
        // Agents made from templates are not the pool's: they stay and go with the world scene.
        for (var i = 0; i < _people.Count; i++)
            if (_people[i].IsAlive()) _people[i].Destroy();
        _people.Clear();
        ClearPool();
    }

    // ---- Entry and exit bookkeeping -----------------------------------------------------------

    public void OnAgentEntered(Agent agent)
    {
        var kind = BehaviourOf(agent);
        agent.SceneObject.SetNumberedName(KindName(kind), AgentId);
        AgentId++;
        _people.Add(agent);
        if (kind == AgentAI.AIBehaviour.GUEST)
        {
            WorldStats?.Add(Stats.StatType.GUESTS_ENTERED, 1);
            StatGuestsEntered?.Add(1);
        }
        OnAgentAdded.Invoke(agent);
    }

    /// <summary>A served guest counts into the customers and the served statistics, then leaves the list.</summary>
    public void OnAgentCompleted(Agent agent)
    {
        if (agent.AgentType == AgentType.GUEST)
        {
            ControllerGame.Level?.ResourceCustomers?.Add(1f, true, 0f);
            WorldStats?.Add(Stats.StatType.GUESTS_SERVED, 1);
            StatGuestsServed?.Add(1);
        }
        RemoveAgent(agent);
    }

    /// <summary>A guest that gives up counts as exited, then leaves the list.</summary>
    public void OnAgentExit(Agent agent)
    {
        if (agent.AgentType == AgentType.GUEST)
        {
            WorldStats?.Add(Stats.StatType.GUESTS_EXITED, 1);
            StatGuestsExited?.Add(1);
        }
        RemoveAgent(agent);
    }

    /// <summary>Takes the agent off the list; the removal is announced even when it was no longer there.</summary>
    public void RemoveAgent(Agent agent)
    {
        _people.Remove(agent);
        OnAgentRemoved.Invoke(agent);
    }

    public void DestroyAgent(Agent agent)
    {
        RemoveAgent(agent);
        // A walker made from a template rests in the pool to walk in again as the next one.
        if (agent.IsAlive() && !ReturnToPool(agent)) SceneObject.Destroy(agent.SceneObject);
    }

    // ---- Queries and commands -----------------------------------------------------------------

    public Agent? GetAgentById(string? id)
    {
        for (var i = 0; i < _people.Count; i++)
            if (string.Equals(_people[i].Definition?.Id, id, StringComparison.Ordinal)) return _people[i];
        return null;
    }

    public bool HasAgent(AgentDefinition? definition)
    {
        for (var i = 0; i < _people.Count; i++)
            if (ReferenceEquals(_people[i].Definition, definition)) return true;
        return false;
    }

    /// <summary>Every guest (quest guests aside when asked) stops being served and leaves as served.</summary>
    public void ExitGuests(bool excludeQuestGuests) => ExitGuestsWhere(null, false, excludeQuestGuests);

    /// <summary>As <see cref="ExitGuests"/>, for the guests whose order still misses the product.</summary>
    public void ExitGuestsWithProductRequirement(ProductDef? product, bool excludeQuestGuests) =>
        ExitGuestsWhere(product, true, excludeQuestGuests);

    private void ExitGuestsWhere(ProductDef? product, bool needsProduct, bool excludeQuestGuests)
    {
        // From the last: each decision takes the guest off the list.
        for (var i = _people.Count - 1; i >= 0; i--)
        {
            if (i >= _people.Count) continue;
            var agent = _people[i];
            if (!agent.IsAlive() || agent.AgentType != AgentType.GUEST) continue;
            if (excludeQuestGuests && agent.Quest is not null) continue;
            if (needsProduct && !MissesProduct(agent, product)) continue;
            agent.CancelProcessing();
            if (agent.AgentAI is not { } ai) continue;
            ai.Activity = AgentAI.AIActivity.COMPLETE;
            ai.NewDecision();
        }
    }

    private static bool MissesProduct(Agent agent, ProductDef? product) =>
        agent.Order is { } order && order.GetMissingProductCount(product, agent.Carry.IsAlive() ? agent.Carry!.Products : null) > 0;

    /// <summary>A random place of the wander area with a random facing; with the check, only on the walkable graph.</summary>
    public bool GetWanderDestination(ref PosDir pos, bool navmeshCheck)
    {
        var point = WanderArea.IsAlive() ? WanderArea!.GetRandomPoint() : Vector3.Zero;
        point.Y = 0f;
        // A place handed in is filled afresh, so a walker that keeps one allocates nothing.
        pos ??= new PosDir();
        pos.position = point;
        pos.rotation = RandomTurn();
        pos.productRotation = ProductRotation.Local;
        pos.scale = Vector3.One;
        pos.queueIndex = 0;
        pos.inQueueFront = false;
        pos.Slot = null;
        if (!WanderArea.IsAlive()) return false;
        if (!navmeshCheck) return true;
        if (!Nav.NearestWalkable(pos.position, out var node) || !node.Walkable) return false;
        pos.position = node.Position;
        return true;
    }

    // ---- Helpers ------------------------------------------------------------------------------

    private static string KindName(AgentAI.AIBehaviour kind) => kind switch
    {
        AgentAI.AIBehaviour.GUEST => "GUEST",
        AgentAI.AIBehaviour.WORKER => "WORKER",
        AgentAI.AIBehaviour.DOG => "DOG",
        AgentAI.AIBehaviour.PROTESTOR => "PROTESTOR",
        _ => kind.ToString(),
    };

    private static AgentAI.AIBehaviour BehaviourOf(Agent agent) =>
        agent.AgentAI?.Behaviour ?? agent.Definition?.AgentAI?.Behaviour ?? AgentAI.AIBehaviour.WORKER;

    private static Quaternion RandomTurn() => Quat.AngleAxis(Rng.Range(0f, 360f), Vector3.UnitY);

    /// <summary>The nearest walkable point to the given one, or the point itself off the graph.</summary>
    private static Vector3 OnGraph(Vector3 point) =>
        Nav.NearestWalkable(point, out var node) && node.Walkable ? node.Position : point;

    private int CountOf(AgentGuestSpawn spawner)
    {
        var count = 0;
        for (var i = 0; i < _people.Count; i++)
            if (ReferenceEquals(_people[i].Spawner, spawner)) count++;
        return count;
    }

    private int CountWithBehaviour(AgentAI? behaviour)
    {
        var count = 0;
        for (var i = 0; i < _people.Count; i++)
            if (ReferenceEquals(_people[i].Definition?.AgentAI, behaviour)) count++;
        return count;
    }
}
