using System.Numerics;
using Engine;

namespace Vantrel.Idle;

public partial class AgentManager
{
    /// <summary>
    /// Brings the station's workers in line with its levels up to the current one: each level keeps the workers of
    /// its own kind and hires the ones it lacks; workers no level needs any more are destroyed.
    /// </summary>
    public void UpdateWorkers(Station station, bool changeCharacter)
    {
        if (!station.IsAlive()) return;
        var taken = _workersTaken;
        taken.Clear();
        for (var i = _people.Count - 1; i >= 0; i--)
        {
            var agent = _people[i];
            if (agent.AgentType != AgentType.WORKER || !ReferenceEquals(agent.OwnerStation, station)) continue;
            _people.RemoveAt(i);
            taken.Add(agent);
        }

        for (var index = 0; index <= station.Level; index++)
        {
            var level = station.StationDef?.GetLevel(index);
            if (level is null || level.WorkerCount <= 0 || level.WorkerDefinition is null) continue;
            for (var n = 0; n < level.WorkerCount; n++)
            {
                var kept = IndexOfDefinition(taken, level.WorkerDefinition);
                if (kept >= 0)
                {
                    _people.Add(taken[kept]);
                    taken.RemoveAt(kept);
                    continue;
                }
                // Hired with the kind of the level being filled, so every level keeps the workers it asks for.
                InstantiateWorker(level.WorkerDefinition, station, changeCharacter);
            }
        }

        for (var i = 0; i < taken.Count; i++) DestroyAgent(taken[i]);
        taken.Clear();
    }

    /// <summary>Hires one worker at its entry station's work place (or the station's own) and sends it to work.</summary>
    public Agent? InstantiateWorker(AgentDefinition? agentDef, Station station, bool changeCharacter)
    {
        if (agentDef is null || !station.IsAlive()) return null;
        var entry = ControllerGame.StationManager?.GetStation(agentDef.AgentAI?.stationTagEnter, null) ?? station;
        PosDir start;
        if (entry.WorkArea.IsAlive())
        {
            // The station's own work place; a station without one hires at its entry station's.
            var area = station.WorkArea.IsAlive() ? station.WorkArea! : entry.WorkArea!;
            start = area.GetPosDir();
        }
        else
        {
            start = new PosDir(entry.Transform.Position, RandomTurn());
        }
        start.position = OnGraph(start.position);
        if (agentDef.Template is null) return null;
        var agent = Make(agentDef.Template, start.position, start.rotation == default ? Quaternion.Identity : start.rotation);
        if (agent is null) return null;
        agent.Definition = agentDef;
        var random = Rng.Value;
        agent.Init(AgentType.WORKER, null, null, null, random);
        agent.OwnerStation = station;
        agent.AgentAI?.NewDecision();
        OnAgentEntered(agent);
        if (changeCharacter) agent.ChangeCharacter(null, null);
        return agent;
    }

    private static int IndexOfDefinition(List<Agent> agents, AgentDefinition definition)
    {
        for (var i = 0; i < agents.Count; i++)
            if (ReferenceEquals(agents[i].Definition, definition)) return i;
        return -1;
    }
}
