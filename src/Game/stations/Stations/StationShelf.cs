using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A station's product storage in its level model: an ordered stack (the last product is the top) laid out along
/// the shelf's curves or at its slots, measured against the station's stock counts, with a capacity sign on top.
/// </summary>
public class StationShelf : ProductShelf
{
    /// <summary>The most products a level change hands from the old shelf to the new one.</summary>
    public const int HandOverMax = 10000;

    public ProductRotation productRotation;
    private Station? _station;
    private bool _signSetUp;
    private Random? _mapRandom;

    protected override int TotalStock => _station.IsAlive() ? _station!.GetTotalStockCount() : 0;

    protected override int StockOf(ProductDef? product) => _station.IsAlive() ? _station!.GetStockCount(product) : 0;

    protected override bool HasCount => _station.IsAlive() && _station!.CurrentLevel is not null;

    protected override ProductRotation Rotation => productRotation;

    protected override bool LaysOutOnLoad => true;

    public override void Init()
    {
        FindParts();
        UpdateProductsPositions();
    }

    protected override void OnEnable()
    {
        if (_signSetUp) return;
        _signSetUp = true;
        SetUpSign();
    }

    protected override void FindParts()
    {
        _station = GetComponentInParent<Station>(true);
        base.FindParts();
    }

    private void SetUpSign()
    {
        if (SignMax is not null && _station.IsAlive() && _station!.CurrentLevel is { } level && level.Stocks is { Count: > 0 } stocks)
        {
            SignMax.SetDisplay(level.CapacityDisplay);
            SignMax.SetIcon(stocks[0]?.Product?.Icon);
        }
        UpdateSignMax();
    }

    protected override Quaternion CurveRotation(Vector3 tangent, Vector3 up, Random random) => CalculateLocalRotation(tangent, up, random);

    protected override Quaternion SlotRotation(StationShelfSlot slot, Random random) =>
        CalculateLocalRotation(-slot.Transform.Forward, slot.Transform.Up, random);

    // The position's jitter from the shared source, the turn's from the shelf's own.
    protected override void MapPlace(SplineSample sample, PosDir into)
    {
        into.position = sample.Position + Utilities.RandomRangeVector(positionRandomMin, positionRandomMax);
        into.rotation = CalculateLocalRotation(sample.Tangent, sample.Up, _mapRandom ??= new Random());
    }

    /// <summary>J × O × L: the look along the tangent, then the authored offset, then the jitter.</summary>
    protected override Quaternion CalculateLocalRotation(Vector3 forward, Vector3 up, Random random)
    {
        if (productRotation == ProductRotation.Global)
        {
            forward = -Vector3.UnitZ;
            up = Vector3.UnitY;
        }
        var look = Quat.LookRotation(forward, up);
        var offset = Quat.Euler(rotationOffset);
        var jitter = Quat.Euler(Utilities.RandomRangeVector(rotationRandomMin, rotationRandomMax, random));
        return jitter * offset * look;
    }
}
