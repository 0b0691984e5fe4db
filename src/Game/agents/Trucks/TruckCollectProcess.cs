using System.Collections;
using Engine;

namespace Vantrel.Idle;

/// <summary>A pick-up truck drives up, waits until the station has loaded its one line, pays for it and leaves.</summary>
public class TruckCollectProcess : TruckProcess
{
    private bool _processed;
    private Action<Agent>? _onProcessed;

    /// <summary>At the station: loads the order's line, pays the station for every product on board and leaves.</summary>
    public override IEnumerator DoWait(Truck truck)
    {
        var output = truck.manager?.StationOutput;
        var station = output;
        var multi = output.IsAlive() ? output!.GetComponent<StationProcessMultishelf>() : null;
        SetDoor(truck, true);
        yield return Wait.Pooled.Seconds(0.5f);
        var product = truck.Order is { ProductsOrder.Count: > 0 } order ? order.ProductsOrder[0].Product : null;
        if (multi.IsAlive()) station = multi!.GetStation(product);
        yield return WaitForStock(truck, station, product);
        output = truck.manager?.StationOutput;
        if (output.IsAlive() && output!.CurrentLevel is { } level && truck.Carry.IsAlive())
            output.AddMoney(level.MoneyPerItem * truck.Carry!.TotalProductCount, truck.Transform);
        if (truck.Bubble.IsAlive()) truck.Bubble!.Hide(0f);
        truck.Order = null;
        yield return DoLeave(truck);
    }

    /// <summary>Asks the station again, one frame after each request ends, until nothing of the line is missing.</summary>
    public IEnumerator WaitForStock(Truck truck, Station? station, ProductDef? product)
    {
        _onProcessed ??= OnProcessed;
        while (truck.GetMissingProductCount(product) > 0)
        {
            // A bare yield waits one frame without making a wait object.
            yield return null;
            _processed = false;
            // A multi-shelf without a sub-station for the product counts as one that cannot stock it.
            if (!station.IsAlive() || station!.GetStockCount(product) <= 0) continue;
            StationRequest.Queue(station, truck, _onProcessed, truck.ProcessType);
            while (!_processed) yield return null;
        }
    }

    private void OnProcessed(Agent agent) => _processed = true;
}
