using System.Collections;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// One road: its curve, the spawn loops of its truck spawners, the trucks on it in order of arrival (the first is
/// the front) and where on the road a distance lies.
/// </summary>
public class TruckManager : Component
{
    public StatDef? StatTrucksEntered;
    public List<TruckSpawn> Spawns = new();
    public Station? StationOutput;
    public Spline? spline;
    public float TruckEnd = 20f;
    public float TruckSpacing = 1f;
    public float TruckSpacingBacking = 10f;
    public float TruckSpeed = 3f;
    public float TruckAcceleration = 2f;
    public Station.ProcessType TruckProcessType = Station.ProcessType.DEPOSIT;
    [NotContent] public List<Truck> trucks = new();
    [NotContent] public float truckApproachDistance;
    [NotContent] public float truckBackingDistance;
    public int approachKnotIndex;

    // The spawn's drawing board: the order a rule draws and the kinds of truck that carry its line, filled again each time.
    private readonly Order _drawn = new();
    private readonly List<TruckDefinition> _kinds = new();

    public int Count => trucks.Count;

    public Spline? Spline => spline;

    private static Stats? WorldStats => ControllerGame.Level?.Stats;

    /// <summary>Measures the road in world space and starts one spawn loop per spawner.</summary>
    public void Init()
    {
        if (spline.IsAlive() && spline!.Count > 0) TruckEnd = spline.GetWorldLength(0);
        truckApproachDistance = CalculateDistance(approachKnotIndex);
        truckBackingDistance = CalculateDistance(approachKnotIndex + 1);
        for (var i = 0; i < Spawns.Count; i++)
            if (Spawns[i] is { } spawner)
            {
                SpawnBounds.Repair(spawner, this);
                StartRoutine(SpawnLoop(spawner));
            }
    }

    /// <summary>Stops the loops and sends every truck back to its pool.</summary>
    public void Destroy()
    {
        StopAllRoutines();
        for (var i = trucks.Count - 1; i >= 0; i--)
            if (i < trucks.Count && trucks[i].IsAlive()) trucks[i].Destroy();
        trucks.Clear();
    }

    private IEnumerator SpawnLoop(TruckSpawn spawner)
    {
        var interval = spawner.SpawnInterval.GetRandom();
        while (true)
        {
            var stats = WorldStats;
            var rule = spawner.GetSpawnCount(stats);
            if (rule is not null)
            {
                var d = rule.NextSpawnInterval.GetRandom();
                if (d > 0f) interval = d;
                if (Count < rule.MaxCount && spawner.GetSpawnOrder(stats) is { } item)
                {
                    AddTruck(spawner, item);
                    item.timeExecuted = ControllerGame.GameTime;
                    rule.timeExecuted = ControllerGame.GameTime;
                }
            }
            // Counted out frame by frame, so a road that waits makes no wait objects.
            var next = Time.Now + interval;
            while (Time.Now < next) yield return null;
        }
    }

    /// <summary>Puts one truck at the start of the road carrying (or asking for) one line of the rule's order.</summary>
    public bool AddTruck(TruckSpawn? spawner, SpawnItem? spawnItem)
    {
        if (spawner is null || spawnItem?.GetOrderFromList(spawnItem.Order, null, _drawn) is not { } drawn || drawn.ProductsOrder.Count == 0) return false;
        var line = Utilities.GetRandom(drawn.ProductsOrder)!;
        _kinds.Clear();
        var definition = spawner.TruckCollection is { } collection ? Utilities.GetRandom(collection.GetFromProduct(line.Product, _kinds)) : null;
        if (definition?.Template is null) return false;
        var truck = Pooler.Spawn<Truck>(definition.Template.Name, Transform);
        if (truck is null) return false;
        // A truck carries (or asks for) one line of the drawn order.
        var order = truck.NextOrder();
        order.Add(line.Product, line.Count, line.All);
        truck.Init(this, definition, TruckProcessType, order);
        truck.Process?.SetPosition(truck, 0f);
        truck.TruckAhead = trucks.Count > 0 ? trucks[^1] : null;
        trucks.Add(truck);
        WorldStats?.Add(Stats.StatType.TRUCKS_ENTERED, 1);
        StatTrucksEntered?.Add(1);
        return true;
    }

    /// <summary>Takes a truck off the road; the trucks behind it drive on by the road's own distances.</summary>
    public void RemoveTruck(Truck? truck)
    {
        if (truck is null) return;
        trucks.Remove(truck);
        for (var i = 0; i < trucks.Count; i++)
            if (ReferenceEquals(trucks[i].TruckAhead, truck)) trucks[i].TruckAhead = null;
        truck.Destroy();
    }

    /// <summary>The place and facing at a distance along the road; a hair past its start at 0, its end beyond it.</summary>
    public PosDir GetPosDir(float distance) => GetPosDir(distance, new PosDir());

    /// <summary>As <see cref="GetPosDir(float)"/>, written into a place the caller keeps.</summary>
    public PosDir GetPosDir(float distance, PosDir into)
    {
        into.queueIndex = -1;
        into.productRotation = ProductRotation.Local;
        into.scale = Vector3.One;
        into.inQueueFront = false;
        into.Slot = null;
        var t = Math.Clamp(TruckEnd > 0f ? distance / TruckEnd : 1f, 0.001f, 1f);
        if (!spline.IsAlive() || spline!.Count == 0)
        {
            into.position = Transform.Position;
            into.rotation = Transform.Rotation;
            return into;
        }
        var sample = spline.EvaluateWorld(0, t);
        var forward = sample.Tangent;
        into.position = sample.Position;
        into.rotation = forward.LengthSquared() > 1e-8f ? Quat.LookRotation(Vector3.Normalize(forward), Vector3.UnitY) : Transform.Rotation;
        return into;
    }

    /// <summary>The length of the road's segments before the given knot, in world space.</summary>
    public float CalculateDistance(int targetIndex)
    {
        if (!spline.IsAlive() || spline!.Count == 0) return 0f;
        var total = 0f;
        for (var i = 0; i < targetIndex; i++) total += spline.GetWorldSegmentLength(0, i);
        return total;
    }
}
