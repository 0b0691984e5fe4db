/*
 * Counts signed items against a limit that Init draws from the writer definition, and seats the
 * agent for the work. ProcessStart and ProcessEnd are a pair: the first pauses the mover, makes
 * the agent immovable, disables the carry and then sits it down, and the second undoes this.
 * ProcessItem counts one item and tells when the limit is reached.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The writer hired by a just-in-time station: sits at the station and signs a set number of items.</summary>
public class AgentWriter : Agent, IStationOperator
{
    public readonly Engine.Events.GameEvent OnProcessItem = new();
    [NotContent] public int processingCountMax;
    [NotContent] public int processCount;
    [NotContent] public AgentWriterBubble? WriterBubble;

    public AgentDefinitionWriter? DefinitionWriter => Definition as AgentDefinitionWriter;

    public float SigningTime => DefinitionWriter?.signingTime ?? 0f;

    public bool ClientsLeaveOnDeactivation => DefinitionWriter?.ClientsLeaveOnDeactivation ?? false;

    public override void Init(AgentType type, AgentGuestSpawn? spawner, PeopleCollections? peopleCollection, SpawnItem? spawnItem, float spawnOrderRandomValue)
    {
        var writer = DefinitionWriter;
        // Without a writer definition the limit is 0, so the first signed item already completes
        // the work.
        processingCountMax = writer is null ? 0 : writer.signingCount.GetRandom(false);
        processCount = 0;
        base.Init(type, spawner, peopleCollection, spawnItem, spawnOrderRandomValue);
        WriterBubble = GetComponentInChildren<AgentWriterBubble>(true);
        if (WriterBubble.IsAlive()) WriterBubble!.Init(this);
    }

    /// <summary>Counts one signed item; true once the writer has signed all it came for.</summary>
    public bool ProcessItem()
    {
        processCount++;
        // Listeners run after the count has gone up, so they see the new value. With a limit of 3,
        // the calls return false, false and true.
        OnProcessItem.Invoke();
        return processCount >= processingCountMax;
    }

    public void ProcessStart()
    {
        if (WriterBubble.IsAlive()) WriterBubble!.OnSigningStarted();
        // ProcessStart returns before the agent sits: the task sets the sitting bool only after
        // 0.2 seconds.
        Tasks.Run(ProcessStartTask, this);
    }

    public void ProcessEnd()
    {
        if (WriterBubble.IsAlive()) WriterBubble!.Hide(0f);
        if (Definition is null) return;
        if (animator.IsAlive()) animator!.SetBool(ParamSitting, false);
        if (Carry.IsAlive()) Carry!.IsEnabled = true;
        if (mover.IsAlive()) mover!.IsPaused = false;
        Immovable = false;
    }

    private async Task ProcessStartTask()
    {
        if (Definition is null) return;
        if (mover.IsAlive()) mover!.IsPaused = true;
        Immovable = true;
        if (Carry.IsAlive()) Carry!.IsEnabled = false;
        await Wait.Pooled.Seconds(0.2f, Lifetime);
        if (animator.IsAlive()) animator!.SetBool(ParamSitting, true);
    }

    protected override void OnDestroy()
    {
        if (WriterBubble.IsAlive()) WriterBubble!.Destroy();
        OnProcessItem.RemoveAllListeners();
        base.OnDestroy();
    }

}
