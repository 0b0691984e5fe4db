/*
 * Carries guest spawning across a world save, with Spawns as the shared list that both directions
 * walk. Saving copies each spawner's next try and gathers the ids of used-up rules into one flat
 * list; loading matches records back by unique id, then starts the guest loops. Records that match
 * nothing are only logged, and since saving writes from Spawns alone, they drop out of the next
 * save.
 */
using Engine;

namespace Vantrel.Idle;

public partial class AgentManager
{
    public const string SpawnerNotFound = "#Spawn# Saved spawner not found: {0}";
    public const string RuleNotFound = "#Spawn# Saved rule not found: {0}";

    /// <summary>
    /// Writes the workers' bought levels, every spawner's next try and the used-up rules; live guests and workers are
    /// not saved (workers are hired again from the station levels).
    /// </summary>
    public void SavePopulate(SaveDataWorld data)
    {
        data.AgentDefinitions = workersCollection is not null ? workersCollection.SaveLevels() : new List<SaveAgentDefinition>();
        // Fresh lists replace old ones, so saving twice into the same data does not pile up
        // entries.
        data.Spawners = new List<SaveSpawner>();
        data.SpawnsConsumed = new List<string>();
        for (var i = 0; i < Spawns.Count; i++)
        {
            var spawner = Spawns[i];
            if (spawner is null) continue;
            // The time is a point on the game clock, not a remaining delay.
            data.Spawners.Add(new SaveSpawner { uid = spawner.UniqueId, nextSpawnTime = spawner.nextSpawnTime });
            spawner.AddConsumedGuids(data.SpawnsConsumed);
        }
    }

    /// <summary>Restores every spawner from its record (a fresh one without) and starts its loop; unknown records are logged and skipped.</summary>
    private void LoadSpawners(SaveDataWorld world)
    {
        for (var i = 0; i < Spawns.Count; i++)
        {
            var spawner = Spawns[i];
            if (spawner is null) continue;
            SpawnBounds.Repair(spawner, this);
            // Load comes before the loop starts, so the restored time and used-up marks are
            // already in place. The whole id list goes to each spawner, so a rule id shared by two
            // spawners would mark both.
            spawner.Load(FindSaveSpawner(world.Spawners, spawner.UniqueId), world.SpawnsConsumed);
            StartRoutine(GuestLoop(spawner));
        }
        ReportUnknownRecords(world);
    }

    private static SaveSpawner FindSaveSpawner(List<SaveSpawner>? saved, string? uid)
    {
        if (saved is null) return default;
        for (var i = 0; i < saved.Count; i++)
            if (string.Equals(saved[i].uid, uid, StringComparison.Ordinal)) return saved[i];
        // The default record has time 0, which Load takes as fresh: at game time 100 with a fixed
        // interval of 2, the next try is 102.
        return default;
    }

    private void ReportUnknownRecords(SaveDataWorld world)
    {
        if (world.Spawners is { } spawners)
            for (var i = 0; i < spawners.Count; i++)
                if (FindSpawner(spawners[i].uid) is null) Log.Warning(string.Format(SpawnerNotFound, spawners[i].uid), this);
        if (world.SpawnsConsumed is { } consumed)
            for (var i = 0; i < consumed.Count; i++)
                if (!HasRule(consumed[i])) Log.Warning(string.Format(RuleNotFound, consumed[i]), this);
    }

    private AgentGuestSpawn? FindSpawner(string? uid)
    {
        for (var i = 0; i < Spawns.Count; i++)
            if (Spawns[i] is { } spawner && string.Equals(spawner.UniqueId, uid, StringComparison.Ordinal)) return spawner;
        return null;
    }

    /// <summary>
    /// Consume type is not checked here, so an id whose rule is now NONE counts as known although
    /// Load ignores it.
    /// </summary>
    private bool HasRule(string? guid)
    {
        for (var i = 0; i < Spawns.Count; i++)
        {
            var spawner = Spawns[i];
            if (spawner is null) continue;
            for (var j = 0; j < spawner.GuestCount.Count; j++)
                if (string.Equals(spawner.GuestCount[j]?.guid, guid, StringComparison.Ordinal)) return true;
            for (var j = 0; j < spawner.SpawnItems.Count; j++)
                if (string.Equals(spawner.SpawnItems[j]?.guid, guid, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
