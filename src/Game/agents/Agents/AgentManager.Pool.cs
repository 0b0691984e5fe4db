using System.Numerics;
using Engine;

namespace Vantrel.Idle;

public partial class AgentManager
{
    /// <summary>
    /// Seconds a departed agent rests, inactive, before it walks in again as another: whatever still pointed at it
    /// (a worker bringing it products, a station's late answer) sees it gone meanwhile, as it would a destroyed one.
    /// </summary>
    public const float PoolRestSeconds = 2f;

    // Room in each look's list of resting bodies from the start, so a busy hour's departures do not grow it.
    private const int RestingRoom = 32;

    /// <summary>Bodies of departed agents by the template they were made from, each with the game time it left, oldest first.</summary>
    private readonly Dictionary<SceneObject, List<Resting>> _pool = new();

    /// <summary>Orders the spawner made for guests now gone, with the time they left, oldest first.</summary>
    private readonly List<(Order Order, float Since)> _spareOrders = new();

    private readonly List<AgentTrigger> _triggers = new();

    /// <summary>A departed agent's body: its object with everything under it, the agent that walked in it, and its behaviour copy.</summary>
    private readonly struct Resting(SceneObject body, Agent last, AgentAI? behaviour, AgentAI? source, float since)
    {
        public readonly SceneObject Body = body;
        public readonly Agent Last = last;
        public readonly AgentAI? Behaviour = behaviour;
        public readonly AgentAI? Source = source;
        public readonly float Since = since;
    }

    /// <summary>Bodies resting in the pool, of every template.</summary>
    public int PooledCount
    {
        get
        {
            var count = 0;
            foreach (var list in _pool.Values) count += list.Count;
            return count;
        }
    }

    private static float PoolClock => Time.Now;

    /// <summary>A new agent in a body rested long enough, placed at the pose and active; none when no body has rested long enough.</summary>
    private Agent? TakeFromPool(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (!_pool.TryGetValue(template, out var resting)) return null;
        var now = PoolClock;
        while (resting.Count > 0)
        {
            var first = resting[0];
            if (!first.Body.IsAlive())
            {
                resting.RemoveAt(0);
                continue;
            }
            if (now - first.Since < PoolRestSeconds) return null;
            resting.RemoveAt(0);
            var body = first.Body;
            body.Transform.SetPositionAndRotation(position, rotation);
            // Each agent is a new one (the one that left stays destroyed); only its body is used again.
            var agent = body.AddComponent<Agent>();
            body.SetActive(true);
            agent.TakeBody(first.Last, first.Behaviour, first.Source);
            body.GetComponentsInChildren(_triggers, true);
            for (var i = 0; i < _triggers.Count; i++) _triggers[i].agent = agent;
            _triggers.Clear();
            return agent;
        }
        return null;
    }

    /// <summary>Destroys a departed agent and lets its body rest in the pool; false when the body cannot be used again.</summary>
    private bool ReturnToPool(Agent agent)
    {
        if (agent.MadeFrom is not { } template || !template.IsAlive() || !agent.CanRest || IsDestroyed) return false;
        if (agent.SpawnOrder is { } order) _spareOrders.Add((order, PoolClock));
        agent.SpawnOrder = null;
        if (ControllerGame.StationManager?.Stations is { } stations)
            for (var i = 0; i < stations.Count; i++)
                if (stations[i].IsAlive()) stations[i].ForgetAgent(agent);
        var behaviour = agent.LeaveBody(out var source);
        var body = agent.SceneObject;
        SceneObject.Destroy(agent);
        body.SetActive(false);
        if (!_pool.TryGetValue(template, out var resting)) _pool[template] = resting = new List<Resting>(RestingRoom);
        resting.Add(new Resting(body, agent, behaviour, source, PoolClock));
        return true;
    }

    /// <summary>A spawner's order of a guest gone long enough ago, emptied, to be filled again; none when there is none.</summary>
    private Order? TakeSpareOrder()
    {
        if (_spareOrders.Count == 0 || PoolClock - _spareOrders[0].Since < PoolRestSeconds) return null;
        var order = _spareOrders[0].Order;
        _spareOrders.RemoveAt(0);
        return order;
    }

    private void GiveBackSpareOrder(Order? order)
    {
        if (order is not null) _spareOrders.Insert(0, (order, float.NegativeInfinity));
    }

    private void ClearPool()
    {
        _pool.Clear();
        _spareOrders.Clear();
    }
}
