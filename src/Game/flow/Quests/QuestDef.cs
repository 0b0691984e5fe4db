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

    /// <summary>A station boost held while the quest runs.</summary>
    [Serializable]
    public struct QuestBoost
    {
        public string? stationId;
        public StationBoostDef? Boost;
    }

    public string? Id;
    public string? Title;
    public string? Description;
    public string? AudioAmbienceId;
    public Sprite? dialogIcon;
    public List<string> dialogButtons = new() { "Accept" };
    public Sprite? progressIcon;
    public Color progressBack = new(71f / 255f, 161f / 255f, 59f / 255f);
    public Color progressFront = new(105f / 255f, 244f / 255f, 114f / 255f);
    public bool VignetteEnabled;
    public Color VignetteColor = new(1f, 0f, 0f, 0.3f);
    public List<Requirement>? Requirements;
    public QuestGuestSpawning GuestSpawnModify;
    public AgentGuestSpawn? Spawning;
    public List<ProductEntity>? Rewards;
    public List<QuestBoost>? Boosts;

    /// <summary>The game-clock time the quest completed; -1 until then.</summary>
    [NotContent] public float timeCompleted = -1f;

    /// <summary>The quest has completed (restored from the saved record).</summary>
    [NotContent] public bool questCopleted;

    public bool IsPassed(Stats? stats) =>
        !questCopleted && Requirement.AllPassed(Requirements, stats, timeCompleted, Requirement.EvaluatorSource.QUESTS);

    /// <summary>The sum of the money rewards; negative amounts pay nothing.</summary>
    public int RewardMoney()
    {
        if (Rewards is null) return 0;
        var sum = 0;
        for (var i = 0; i < Rewards.Count; i++)
            if (Rewards[i] is { Product.IsMoney: true, Amount: > 0 } reward) sum += reward.Amount;
        return sum;
    }

    public override string ToString() => Title ?? Id ?? UniqueId ?? nameof(QuestDef);
}
