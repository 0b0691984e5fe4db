using System.Collections;
using Engine;

namespace Vantrel.Idle;

/// <summary>A delivery truck drives up, reverses into its bay, hands its load to the station and leaves.</summary>
public class TruckDeliveryProcess : TruckProcess
{
    private Truck? _truck;
    private Action<Agent>? _onProcess;

    // A delivery backs from the end of its approach into the bay.
    protected override void Approached(Truck truck, float d)
    {
        truck.State = Truck.TruckState.BACKING;
        if (truck.audioReverse.IsAlive()) truck.audioReverse!.Play();
        SetPosition(truck, d);
    }

    protected override bool IsReversed(TruckManager road, float distance) =>
        distance >= road.truckApproachDistance && distance <= road.truckBackingDistance;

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
                StationRequest.Queue(station, truck, _onProcess, truck.ProcessType);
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
