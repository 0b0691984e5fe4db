using Engine;

namespace Vantrel.Idle;

/// <summary>A delivery truck drives up, reverses into its bay, hands its load to the station and leaves.</summary>
public class TruckDeliveryProcess : TruckProcess
{
    private const int Looking = 1;
    private const int Opening = 2;
    private const int Unloading = 3;

    private Truck? _truck;
    private Station? _station;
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

    public override void Begin()
    {
        base.Begin();
        Forget();
    }

    public override void End(Truck truck)
    {
        // A truck pooled before the station was done with it is nobody's to serve any more.
        if (Step == Unloading && _station.IsAlive()) _station!.ForgetAgent(truck);
        base.End(truck);
        Forget();
    }

    private void Forget()
    {
        _truck = null;
        _station = null;
    }

    /// <summary>At the bay: the door opens and the truck is handed to the station once it has a shelf.</summary>
    public override void DoWait(Truck truck)
    {
        _truck = truck;
        LookForShelf(truck);
    }

    protected override void AtStop(Truck truck)
    {
        switch (Step)
        {
            case Looking when IsDue:
                LookForShelf(truck);
                break;
            case Opening when IsDue:
                _onProcess ??= OnProcess;
                Step = Unloading;
                StationRequest.Queue(_station!, truck, _onProcess, truck.ProcessType);
                break;
        }
    }

    // A station without a shelf yet is asked again every second.
    private void LookForShelf(Truck truck)
    {
        var station = truck.manager?.StationOutput;
        if (station.IsAlive() && station!.Shelf.IsAlive())
        {
            _station = station;
            SetDoor(truck, true);
            WaitSeconds(0.5f);
            Step = Opening;
            return;
        }
        WaitSeconds(1f);
        Step = Looking;
    }

    /// <summary>The station is done with the load, however it ended; what did not fit leaves with the truck.</summary>
    public void OnProcess(Agent agent)
    {
        if (!this.IsAlive() || Step != Unloading || _truck is not { } truck || !truck.IsAlive()) return;
        truck.Order = null;
        DoLeave(truck);
    }
}
