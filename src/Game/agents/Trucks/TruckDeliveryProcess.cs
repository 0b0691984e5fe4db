using System.Collections;
using Engine;

namespace Vantrel.Idle;

/// <summary>A delivery truck drives up, reverses into its bay, hands its load to the station and leaves.</summary>
public class TruckDeliveryProcess : TruckProcess
{
    private Truck? _truck;
    private Action<Agent>? _onProcess;

    public override void Process(Truck truck)
    {
        var road = truck.manager!;
        var ahead = truck.TruckAhead;
        var follows = ahead.IsAlive() && ahead!.State != Truck.TruckState.LEAVING;
        var backedUp = follows && ahead!.State is Truck.TruckState.BACKING or Truck.TruckState.WAITING;
        float d;
        switch (truck.State)
        {
            case Truck.TruckState.APPROACH:
            {
                var target = !follows ? road.truckApproachDistance
                    : backedUp ? Math.Max(truck.Path, ahead!.Path - road.TruckSpacingBacking)
                    : ahead!.Path - road.TruckSpacing;
                d = SmoothStep(truck, road, target);
                if (d >= road.truckApproachDistance - eps)
                {
                    truck.State = Truck.TruckState.BACKING;
                    if (truck.audioReverse.IsAlive()) truck.audioReverse!.Play();
                    SetPosition(truck, d);
                    return;
                }
                break;
            }
            case Truck.TruckState.BACKING:
            {
                var target = !follows ? road.truckBackingDistance
                    : backedUp ? ahead!.Path - road.TruckSpacingBacking
                    : ahead!.Path - road.TruckSpacing;
                d = SmoothStep(truck, road, target);
                if (d >= road.truckBackingDistance - eps)
                {
                    Arrive(truck, d);
                    return;
                }
                break;
            }
            case Truck.TruckState.WAITING:
                return;
            case Truck.TruckState.LEAVING:
                if (Leave(truck, road, out d)) return;
                break;
            default:
                return;
        }
        SetPosition(truck, d);
    }

    public override void SetPosition(Truck truck, float distance)
    {
        var road = truck.manager;
        if (road is null) return;
        truck.Path = Math.Max(0f, distance);
        var reversed = distance >= road.truckApproachDistance && distance <= road.truckBackingDistance;
        Place(truck, road.GetPosDir(truck.Path, RoadPlace), reversed);
    }

    /// <summary>At the bay: the door opens and the truck is handed to the station once it has a shelf.</summary>
    public override IEnumerator DoWait(Truck truck)
    {
        while (true)
        {
            var station = truck.manager?.StationOutput;
            if (station.IsAlive() && station!.Shelf.IsAlive())
            {
                SetDoor(truck, true);
                yield return Wait.Pooled.Seconds(0.5f);
                _truck = truck;
                _onProcess ??= OnProcess;
                station.AddToProcessQueue(truck, _onProcess, truck.ProcessType);
                yield break;
            }
            yield return Wait.Pooled.Seconds(1f);
        }
    }

    /// <summary>The station is done with the load, however it ended; what did not fit leaves with the truck.</summary>
    public void OnProcess(Agent agent)
    {
        if (!this.IsAlive() || _truck is not { } truck || !truck.IsAlive()) return;
        truck.Order = null;
        StartRoutine(DoLeave(truck));
    }
}
