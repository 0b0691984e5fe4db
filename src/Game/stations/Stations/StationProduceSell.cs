/*
 * Uses up the top product of the station's shelf and, after the production time, puts the level's
 * product on the output shelf. The ProductionResourceItems entry of the consumed kind sets how
 * many come out, so here Amount is a yield and not a demand. All checks that can refuse the unit
 * come before the input is removed; from then on the input is gone even if nothing is produced.
 * FlyOff animates the input in parallel and is not awaited.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>Turns the top product of the station's own shelf into the level's output products.</summary>
public class StationProduceSell : StationProduce
{
    /// <summary>
    /// Seconds before the end of production at which OnProduceItem is raised; the same value is
    /// passed to its listeners.
    /// </summary>
    public const float ItemOffset = 0.2f;

    public Station? StationOutputOverride;
    private ChildLookup<BubbleProcess> _bubble;

    /// <summary>
    /// Supplies the flight time when no Controller instance exists.
    /// </summary>
    private static readonly Settings DefaultSettings = new();

    public override void OnLoaded(Station station)
    {
    }

    public override void ProcessEnd(Station station)
    {
    }

    public override Task<bool> Process(Station station, float estimatedTime) => ProduceUnit(station, estimatedTime).AsTask();

    [AsyncMethodBuilder(typeof(StationStepBuilder<>))]
    protected internal override async ValueTask<bool> ProduceUnit(Station station, float estimatedTime)
    {
        var time = station.ProductionTime;
        var level = station.CurrentLevel;
        var kind = level?.GetProductionProduct();
        var output = StationOutputOverride.IsAlive() ? StationOutputOverride! : station;
        // A level without a product kind skips the output checks: the input is still consumed and
        // the time still runs, but nothing comes out.
        if (kind is not null)
        {
            if (output.CurrentLevel is null || !output.CurrentLevel.Accepts(kind))
            {
                Log.Warning(string.Format("{0} is producing item {1}, but shelf does not accept it", station, kind), station);
                return true;
            }
            if (!output.Shelf.IsAlive() || output.Shelf!.IsFull) return true;
        }
        // The top is looked at before it is taken: a wildcard stays where it is.
        var shelf = station.Shelf.IsAlive() ? station.Shelf : null;
        var top = shelf?.GetTopProduct(null);
        if (top is null || top.Definition is null || top.Definition.IsAny) return true;
        // The result is dropped because top already holds the product. This relies on the shelf
        // giving up that same top product when asked for its definition.
        shelf!.RemoveProduct(top.Definition);
        var entry = FindEntry(level?.ProductionResourceItems, top.Definition);
        FlyOff(station, top);
        time = MathF.Max(0f, time);
        var model = station.Model.IsAlive() ? station.Model : null;
        if (time > 0f)
        {
            var bubble = kind is null ? null : _bubble.Get(this);
            if (bubble is not null)
            {
                bubble.Init(kind);
                bubble.SetActive(true, 0f);
                bubble.Animate(0f, 1f, time);
            }
            // With a time of 1, the event comes after 0.8 seconds and 0.2 more follow. With 0.1
            // there is no room for the lead, so the event is raised at once and the whole 0.1
            // follows.
            if (time >= ItemOffset)
            {
                await StationWait.Seconds(time - ItemOffset);
                if (model.IsAlive()) model!.OnProduceItem.Invoke(ItemOffset);
                await StationWait.Seconds(ItemOffset);
            }
            else
            {
                model?.OnProduceItem.Invoke(ItemOffset);
                await StationWait.Seconds(time);
            }
            if (bubble.IsAlive()) bubble!.SetActive(false, StationProduceProduct.BubbleHideDelay);
        }
        // Without a matching entry the input yields nothing. The live checks are repeated because
        // the station or its output may have gone during the waits.
        if (kind is null || entry is null || entry.Amount <= 0 || !station.IsAlive() || !output.IsAlive() || !output.Shelf.IsAlive()) return true;
        var from = ProductFlights.OutputPosition(station);
        // An Amount of 3 turns one input into 3 products, all starting from the same position
        // within the same frame.
        for (var i = 0; i < entry.Amount; i++)
        {
            var product = ProductFlights.Create(station, kind, out _);
            if (product is null) break;
            product.Transform.Position = from;
            output.Shelf!.TransferProduct(product, 0f);
        }
        return true;
    }

    /// <summary>
    /// Compares definitions by reference and returns the first match; empty entries are skipped.
    /// </summary>
    private static ProductEntity? FindEntry(List<ProductEntity>? entries, ProductDef kind)
    {
        if (entries is null) return null;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i] is { } e && ReferenceEquals(e.Product, kind)) return e;
        return null;
    }

    // The input leaves with a local jump to the station's input point and is gone on landing.
    private void FlyOff(Station station, Product product)
    {
        product.Transform.SetParent(Transform, true);
        product.Transform.LocalRotation = Quaternion.Identity;
        var point = station.InputPoint;
        // The target is in the station's local space while the product hangs below this
        // component's transform, so the landing point is right only if the two coincide. Without
        // an input point the product jumps to the parent's origin.
        var target = point is null ? Vector3.Zero : station.Transform.InverseTransformPoint(point.Transform.Position);
        var time = (Controller.Instance is null ? DefaultSettings : Controller.Settings).TransferProductTime;
        // The product is already off the shelf, so the end of this jump is what finally disposes
        // of it.
        Tweens.Jump(product.Transform, target, Product.JumpPower, 1, time).OnComplete(product.ConsumeOnLanding);
    }
}
