using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;

namespace Game.Tests.Agents;

/// <summary>One call-back a station made: to whom, in which frame, and whether the request was still listed.</summary>
public readonly record struct CallBack(Agent Agent, int Frame, bool StillListed);

/// <summary>
/// A headless world with one station served by <see cref="RequestsWaitProcess"/>; its level model has a work area,
/// and agents and the player are plain walkers made in code.
/// </summary>
public sealed class RequestsFixture : IDisposable
{
    public RequestsFixture(float seconds = 1f, AgentType pickup = AgentType.ANY, AgentType drop = AgentType.ANY, AgentType action = AgentType.NONE)
    {
        World = new StationsFixture();
        _ = World.Any;
        var model = World.Model("Desk");
        var work = SceneObject.Create("Work", model.Transform);
        var box = work.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        work.AddComponent<StationWorkArea>();
        var level = new StationLevel { Model = model, PickupEnabledFor = pickup, DropEnabledFor = drop, ActionEnabledFor = action };
        Station = World.Station("desk", StationsFixture.Def(level, new StationLevel { Model = World.Model("Desk2") }),
            parts: obj => Strategy = obj.AddComponent<RequestsWaitProcess>());
        Strategy!.Seconds = seconds;
        World.Start();
    }

    public StationsFixture World { get; }
    public Station Station { get; }
    public RequestsWaitProcess Strategy { get; private set; } = null!;
    public List<CallBack> Calls { get; } = new();
    public Stats Stats => ControllerGame.Level!.Stats;

    public Agent Guest(string name) => Walker(name, AgentType.GUEST);

    public Agent Worker(string name) => Walker(name, AgentType.WORKER);

    public static Agent Walker(string name, AgentType kind)
    {
        var agent = new SceneObject(name).AddComponent<Agent>();
        agent.AgentType = kind;
        return agent;
    }

    /// <summary>The player's character standing far from the station, with the body the work area's trigger needs.</summary>
    public Player Player()
    {
        var obj = new SceneObject("Player");
        obj.Transform.Position = Away;
        obj.AddComponent<SphereCollider>();
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj.AddComponent<Player>();
    }

    public static readonly Vector3 Away = new(0, 0.5f, -20);
    public static readonly Vector3 AtDesk = new(0, 0.5f, 0);

    public void Ask(Agent agent, Station.ProcessType type = Vantrel.Idle.Station.ProcessType.COLLECT) =>
        Station.AddToProcessQueue(agent, OnCalledBack, type);

    public List<Station.ProcessQueue> ListOf(Agent agent) => agent.AgentType == AgentType.WORKER ? Station.QueueProcessWorker : Station.QueueProcess;

    private void OnCalledBack(Agent agent) => Calls.Add(new CallBack(agent, Time.Frame, ListOf(agent).Exists(r => r.Agent == agent)));

    public List<Agent> CalledBack => Calls.ConvertAll(c => c.Agent);

    public int StartedCount(Agent agent) => Strategy.Started.FindAll(r => r.Agent == agent).Count;

    public void Step(int frames = 1) => World.Step(frames);

    public void Run(float seconds) => World.Run(seconds);

    public void RunUntil(Func<bool> condition, float seconds, string what) => World.Host.RunUntil(condition, seconds, what);

    public void Dispose() => World.Dispose();
}
