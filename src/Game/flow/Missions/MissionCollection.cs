using Engine;

namespace Vantrel.Idle;

/// <summary>The world's mission definitions, drawn at random.</summary>
public class MissionCollection : GuidAsset
{
    public List<MissionDef> Missions = new();

    public MissionDef? GetMissionRandom() => Missions.Count == 0 ? null : Missions[Rng.Range(0, Missions.Count)];

    public MissionDef? GetMission(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        for (var i = 0; i < Missions.Count; i++)
            if (Missions[i] is { } mission && string.Equals(mission.Id, id, StringComparison.InvariantCultureIgnoreCase)) return mission;
        return null;
    }

    public MissionDef? GetMissionByGuid(string? gid)
    {
        if (string.IsNullOrEmpty(gid)) return null;
        for (var i = 0; i < Missions.Count; i++)
            if (Missions[i] is { } mission && string.Equals(mission.guid, gid, StringComparison.InvariantCultureIgnoreCase)) return mission;
        return null;
    }

    /// <summary>Gives a fresh guid to every definition whose guid is empty or repeats an earlier one.</summary>
    public void CheckGuids()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Missions.Count; i++)
        {
            var mission = Missions[i];
            if (mission is null) continue;
            if (!string.IsNullOrEmpty(mission.guid) && seen.Add(mission.guid)) continue;
            mission.guid = Guid.NewGuid().ToString();
            seen.Add(mission.guid);
            Log.Warning("#Missions# New guid for mission: " + mission.Title);
        }
    }
}

/// <summary>One goal of the collection: it ends when its requirements pass.</summary>
[Serializable]
public class MissionDef
{
    public string guid = Guid.NewGuid().ToString();
    public string? Id;
    public string? Title;
    public string? Description;
    public List<Requirement>? Requirements;

    public bool IsPassed(Stats? stats, float lastTimeExecuted) =>
        Requirement.AllPassed(Requirements, stats, lastTimeExecuted, Requirement.EvaluatorSource.MISSIONS);

    public override string ToString() => Title ?? Id ?? guid;
}

/// <summary>A running mission and when it started on the game clock.</summary>
public class MissionData
{
    public const string NoDef = "#Missions# Trying to create MissionData withoyt MissionDef!";

    public MissionDef? Def;
    public float timeStarted;

    public MissionData(MissionDef? def)
    {
        if (def is null) Log.Warning(NoDef);
        Def = def;
        timeStarted = ControllerGame.GameTime;
    }

    public bool IsCompleted() => Def is not null && Def.IsPassed(ControllerGame.Level?.Stats, timeStarted);
}

/// <summary>A mission started or ended, with true.</summary>
[Serializable]
public class MissionEvent : GameEvent<MissionData, bool>
{
}
