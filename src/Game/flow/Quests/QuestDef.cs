using Engine;

namespace Vantrel.Idle;

/// <summary>A quest presented as a crisis: its own guests come by its spawner, and it may hold or send home the others.</summary>
public class QuestDef : GuidAsset
{
    public enum QuestGuestSpawning
    {
        NONE = 0,
        STOP_SPAWN = 1,
        EXIT_GUESTS = 2,
    }

    public string? Id;
    public QuestGuestSpawning GuestSpawnModify;
    public AgentGuestSpawn? Spawning;

    /// <summary>The game-clock time the quest completed; -1 until then.</summary>
    [NotContent] public float timeCompleted = -1f;

    /// <summary>The quest has completed (restored from the saved record).</summary>
    [NotContent] public bool questCopleted;
}
