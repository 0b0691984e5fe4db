using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A spawner: its ordered count rules and guest rules, the looks of its guests and when it tries next.</summary>
public class AgentGuestSpawn : GuidAsset
{
    public bool Enabled = true;
    [NotContent] public float nextSpawnTime;
    public PeopleCollections? GuestCollection;
    public Range SpawnInterval = new(2f, 2f, true);
    public ProductExchange? DefaultExchangeRate;
    public List<SpawnCount> GuestCount = new();
    public List<SpawnItem> SpawnItems = new();

    /// <summary>The first count rule, in list order, that is not used up and passes; none when no rule passes.</summary>
    public SpawnCount? GetSpawnCount(Stats? stats)
    {
        if (GuestCount is null || GuestCount.Count == 0) return null;
        SpawnCount? chosen = null;
        for (var i = 0; i < GuestCount.Count; i++)
        {
            var rule = GuestCount[i];
            if (rule is null) continue;
            if (chosen is not null)
            {
                rule.HasPassedInLastPoll = false;
                continue;
            }
            if (rule.IsConsumed) continue;
            if (rule.IsPassed(stats))
            {
                rule.HasPassedInLastPoll = true;
                chosen = rule;
                if (rule.Consume == ConsumeType.CONSUME_ON_PASS) rule.IsConsumed = true;
                continue;
            }
            rule.HasPassedInLastPoll = false;
            if (rule.Consume == ConsumeType.CONSUME_ON_FAIL) rule.IsConsumed = true;
        }
        return chosen;
    }

    /// <summary>The first guest rule, in list order, that is not used up and passes; none when no rule passes.</summary>
    public SpawnItem? GetSpawnItem(Stats? stats)
    {
        if (SpawnItems is null || SpawnItems.Count == 0) return null;
        SpawnItem? chosen = null;
        for (var i = 0; i < SpawnItems.Count; i++)
        {
            var item = SpawnItems[i];
            if (item is null) continue;
            if (chosen is not null)
            {
                item.HasPassedInLastPoll = false;
                continue;
            }
            if (item.IsConsumed) continue;
            if (item.IsPassed(stats))
            {
                item.HasPassedInLastPoll = true;
                item.Idx = i;
                chosen = item;
                if (item.Consume != ConsumeType.CONSUME_ON_PASS) continue;
                Log.Info("Consume SpawnItem on PASS: " + i);
                item.IsConsumed = true;
                continue;
            }
            item.HasPassedInLastPoll = false;
            if (item.Consume != ConsumeType.CONSUME_ON_FAIL) continue;
            Log.Info("Consume SpawnItem on FAIL: " + i);
            item.IsConsumed = true;
        }
        return chosen;
    }

    /// <summary>
    /// Restores the next try from the saved record (a fresh one starts an interval from now) and marks the rules
    /// whose ids were saved as used up; nothing is ever marked unused here.
    /// </summary>
    public void Load(SaveSpawner spawner, List<string>? _consumedSpawnes)
    {
        if (spawner.nextSpawnTime > 0f) nextSpawnTime = spawner.nextSpawnTime;
        else nextSpawnTime = ControllerGame.GameTime + Math.Max(0f, SpawnInterval.GetRandom());
        if (_consumedSpawnes is null) return;
        if (GuestCount is not null)
            for (var i = 0; i < GuestCount.Count; i++)
                if (GuestCount[i] is { } rule && WasConsumed(rule.Consume, rule.guid, _consumedSpawnes)) rule.IsConsumed = true;
        if (SpawnItems is not null)
            for (var i = 0; i < SpawnItems.Count; i++)
                if (SpawnItems[i] is { } item && WasConsumed(item.Consume, item.guid, _consumedSpawnes)) item.IsConsumed = true;
    }

    /// <summary>Adds the ids of the used-up count rules, then of the used-up guest rules, for the world save.</summary>
    public void AddConsumedGuids(List<string> consumed)
    {
        if (GuestCount is not null)
            for (var i = 0; i < GuestCount.Count; i++)
                if (GuestCount[i] is { IsConsumed: true, guid: { Length: > 0 } guid }) consumed.Add(guid);
        if (SpawnItems is not null)
            for (var i = 0; i < SpawnItems.Count; i++)
                if (SpawnItems[i] is { IsConsumed: true, guid: { Length: > 0 } guid }) consumed.Add(guid);
    }

    public void ResetSpawnTime() => nextSpawnTime = 0f;

    public void Repaint()
    {
    }

    // A rule without an id cannot be told apart from another, so a saved record never names it.
    private static bool WasConsumed(ConsumeType consume, string? guid, List<string> consumed) =>
        consume != ConsumeType.NONE && !string.IsNullOrEmpty(guid) && consumed.Contains(guid);
}
