using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The registry of a world's walking agents: the spawn loops of guests, protestors and quest guests, the workers
/// that station levels employ, the list of live agents with its entry, service and exit bookkeeping, and the
/// agents' part of the world save.
/// </summary>
public partial class AgentManager : Component
{
    [NotContent] public AgentEvent OnAgentAdded = new();
    [NotContent] public AgentEvent OnAgentRemoved = new();
    public Transform? agentsHolder;
    public PeopleCollections? workersCollection;
    public List<AgentGuestSpawn> Spawns = new();
    public Area? WanderArea;
    public StatDef? StatGuestsEntered;
    public StatDef? StatGuestsServed;
    public StatDef? StatGuestsExited;
    [NotContent] private readonly List<Agent> _people = new();
    [NotContent] public int AgentId;
    public AgentGuestSpawn? protestors;
    public StationTag? protestorStationTag;

    /// <summary>The live agents in order of entry.</summary>
    public List<Agent> People => _people;

    public void Init(SaveData saveData)
    {
    }

    public void Destroy()
    {
    }

    public void SavePopulate(SaveDataWorld data)
    {
    }

    /// <summary>Starts the loop that brings a quest's guests, one per order of the quest.</summary>
    public void StartQuestSpawn(QuestData? quest)
    {
    }

    public Agent? InstantiateGuest(AgentType type, AgentDefinition? definition, AgentGuestSpawn? spawner, SpawnItem? spawnItem) => null;

    /// <summary>Brings the station's workers in line with the workers its levels up to the current one employ.</summary>
    public void UpdateWorkers(Station station, bool changeCharacter)
    {
    }

    public Agent? InstantiateWorker(AgentDefinition? agentDef, Station station, bool changeCharacter) => null;

    public void OnAgentEntered(Agent agent)
    {
    }

    public void OnAgentCompleted(Agent agent)
    {
    }

    public void OnAgentExit(Agent agent)
    {
    }

    public void RemoveAgent(Agent agent)
    {
    }

    public void DestroyAgent(Agent agent)
    {
    }

    public Agent? GetAgentById(string? id) => null;

    public bool HasAgent(AgentDefinition? definition) => false;

    public void ExitGuests(bool excludeQuestGuests)
    {
    }

    public void ExitGuestsWithProductRequirement(ProductDef? product, bool excludeQuestGuests)
    {
    }

    public bool GetWanderDestination(ref PosDir pos, bool navmeshCheck) => false;
}
