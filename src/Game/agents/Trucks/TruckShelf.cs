using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A truck's load bed: an ordered stack (the last product is the top) laid out along the shelf's curves or at its
/// slots, measured against the count of the truck's one order line, with a capacity sign over the load.
/// </summary>
public class TruckShelf : ProductShelf
{
    [NotContent] public Truck? Truck;
    public CapacityDisplay CapacityDisplay = CapacityDisplay.ICON | CapacityDisplay.PROGRESS;

    /// <summary>The count of the truck's one order line; every kind is measured against it.</summary>
    protected override int TotalStock => Truck is { Order.ProductsOrder: { Count: > 0 } lines } ? lines[0].Count : 0;

    protected override int StockOf(ProductDef? product) => TotalStock;

    protected override bool HasCount => Truck?.Order is not null;

    protected override ProductRotation Rotation => ProductRotation.Local;

    /// <summary>Sets the sign up for the truck's current load; called on every use of the pooled truck.</summary>
    public void SetUpSign()
    {
        if (SignMax is not null && Truck is { Order.ProductsOrder: { Count: > 0 } lines } && lines[0].Count > 0)
        {
            SignMax.SetDisplay(CapacityDisplay);
            SignMax.SetIcon(lines[0].Product?.Icon);
        }
        UpdateSignMax();
    }

    // A bed's products face back along its curves.
    protected override Quaternion CurveRotation(Vector3 tangent, Vector3 up, Random random) => CalculateLocalRotation(-tangent, up, random);

    protected override Quaternion SlotRotation(StationShelfSlot slot, Random random) =>
        CalculateLocalRotation(slot.Transform.Up, Vector3.UnitY, random);

    // Both jitters come from the shared source, the rotation's first.
    protected override void MapPlace(SplineSample sample, PosDir into)
    {
        var jitter = Quat.Euler(Utilities.RandomRangeVector(rotationRandomMin, rotationRandomMax));
        into.position = sample.Position + Utilities.RandomRangeVector(positionRandomMin, positionRandomMax);
        into.rotation = Quat.Euler(rotationOffset) * Quat.LookRotation(-sample.Tangent, sample.Up) * jitter;
    }

    /// <summary>O × L × J: the jitter first, then the look along the given forward, then the authored offset.</summary>
    protected override Quaternion CalculateLocalRotation(Vector3 forward, Vector3 up, Random random)
    {
        var look = Quat.LookRotation(forward, up);
        var offset = Quat.Euler(rotationOffset);
        var jitter = Quat.Euler(Utilities.RandomRangeVector(rotationRandomMin, rotationRandomMax, random));
        return offset * look * jitter;
    }
}
