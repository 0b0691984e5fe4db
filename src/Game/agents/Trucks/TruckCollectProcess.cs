using Engine;

namespace Vantrel.Idle;

/// <summary>A pick-up truck drives up, waits until the station has loaded its one line, pays for it and leaves.</summary>
public class TruckCollectProcess : TruckProcess
{
    private const int Opening = 1;
    private const int Asking = 2;
    private const int Loading = 3;

    private Station? _station;
    private StationProcessMultishelf? _multi;
    private ProductDef? _product;
    private bool _processed;
    private Action<Agent>? _onProcessed;

    public override void Begin()
    {
        base.Begin();
        Forget();
    }

    public override void End(Truck truck)
    {
        // A truck pooled while the station was loading it is nobody's to serve any more.
        if (Step == Loading && _station.IsAlive()) _station!.ForgetAgent(truck);
        base.End(truck);
        Forget();
    }

    private void Forget()
    {
        _station = null;
        _multi = null;
        _product = null;
        _processed = false;
    }

    /// <summary>At the station: the door opens, and half a second later the truck asks for its line.</summary>
    public override void DoWait(Truck truck)
    {
        var output = truck.manager?.StationOutput;
        _station = output;
        _multi = output.IsAlive() ? output!.GetComponent<StationProcessMultishelf>() : null;
        SetDoor(truck, true);
        WaitSeconds(0.5f);
        Step = Opening;
    }

    /// <summary>Asks the station again, one frame after each request ends, until nothing of the line is missing; then pays and leaves.</summary>
    protected override void AtStop(Truck truck)
    {
        switch (Step)
        {
            case Opening when IsDue:
                _product = truck.Order is { ProductsOrder.Count: > 0 } order ? order.ProductsOrder[0].Product : null;
                if (_multi.IsAlive()) _station = _multi!.GetStation(_product);
                WaitForStock(truck);
                break;
            case Asking when IsDue:
                _processed = false;
                // A multi-shelf without a sub-station for the product counts as one that cannot stock it.
                if (!_station.IsAlive() || _station!.GetStockCount(_product) <= 0)
                {
                    WaitForStock(truck);
                    break;
                }
                _onProcessed ??= OnProcessed;
                Step = Loading;
                StationRequest.Queue(_station, truck, _onProcessed, truck.ProcessType);
                if (_processed) WaitForStock(truck);
                break;
            case Loading when _processed:
                WaitForStock(truck);
                break;
        }
    }

    private void WaitForStock(Truck truck)
    {
        if (truck.GetMissingProductCount(_product) > 0)
        {
            WaitFrame();
            Step = Asking;
            return;
        }
        var output = truck.manager?.StationOutput;
        if (output.IsAlive() && output!.CurrentLevel is { } level && truck.Carry.IsAlive())
            Pay(output, level.MoneyPerItem * truck.Carry!.TotalProductCount, truck);
        if (truck.Bubble.IsAlive()) truck.Bubble!.Hide(0f);
        truck.Order = null;
        DoLeave(truck);
    }

    // The pile and its flying bills are the station's work, and the allocation meter counts them as the station's.
    private static void Pay(Station station, int amount, Truck truck)
    {
        var meter = Engine.Runtime.Runtime.Current.AllocationMeter;
        meter?.Enter("station pay", station.GetType());
        try
        {
            station.AddMoney(amount, truck.Transform);
        }
        finally
        {
            meter?.Exit();
        }
    }

    private void OnProcessed(Agent agent)
    {
        if (Step == Loading) _processed = true;
    }
}
