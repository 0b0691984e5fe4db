/*
 * Makes one unit per ProduceUnit call: it checks that the output can take the product, gathers the
 * inputs, waits out the production time and then places a new product on the output shelf. Collect
 * does the gathering and remembers its progress in productsCollected, which ProduceUnit clears
 * once the inputs are complete. That tally is a field of the component, so units must run one
 * after another. The output is the station itself unless StationOutputOverride names a live one.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Vantrel.Idle;

/// <summary>Collects the level's inputs from feeding stations, works for the production time and puts one product on the output shelf.</summary>
public class StationProduceProduct : StationProduce
{
    public const float InputStepTime = 0.12f;
    public const float CollectRetryTime = 0.2f;
    public const float BubbleHideDelay = 0.3f;

    public Station? StationOutputOverride;
    public List<Station> InputStations = new();
    /// <summary>
    /// Pieces taken so far for the current unit, per kind. It outlives a single pass, so inputs
    /// that have already been used up are not demanded twice.
    /// </summary>
    private readonly Dictionary<ProductDef, int> productsCollected = new();
    private ChildLookup<BubbleProcess> _bubble;
    public StatCounter? ProductionCounter;

    public override void OnLoaded(Station station)
    {
    }

    public override void ProcessEnd(Station station)
    {
    }

    public Station? GetInputStationWithProduct(ProductDef? product) => ProductFlights.InputStationWithProduct(InputStations, product);

    public void TransferAndDestroyProduct(Station station, Product? product, float delay) =>
        ProductFlights.TransferAndDestroy(station, Transform, product, delay);

    public override Task<bool> Process(Station station, float estimatedTime) => ProduceUnit(station, estimatedTime).AsTask();

    /// <summary>
    /// Every exit returns true, including those that made nothing because of a missing product
    /// kind, a refusing shelf or a full one.
    /// </summary>
    [AsyncMethodBuilder(typeof(StationStepBuilder<>))]
    protected internal override async ValueTask<bool> ProduceUnit(Station station, float estimatedTime)
    {
        var level = station.CurrentLevel;
        var kind = level?.GetProductionProduct();
        if (level is null || kind is null)
        {
            Log.Warning(string.Format("{0}: No Production Item defined", station), station);
            return true;
        }
        var output = StationOutputOverride.IsAlive() ? StationOutputOverride! : station;
        // Tested before any input is taken, so a unit that has no place to go costs nothing.
        if (output.CurrentLevel is null || !output.CurrentLevel.Accepts(kind))
        {
            Log.Warning(string.Format("{0} is producing item {1}, but shelf does not accept it", station, kind), station);
            return true;
        }
        if (!output.Shelf.IsAlive() || output.Shelf!.IsFull) return true;
        var bubble = _bubble.Get(this);
        bubble?.Init(kind);
        // Returns only when all inputs are in, which can take any length of time; the production
        // time starts after that.
        await Collect(station, level.ProductionResourceItems, bubble);
        productsCollected.Clear();
        bubble?.SetResources(-1, -1);
        var time = MathF.Max(0f, station.ProductionTime);
        var model = station.Model.IsAlive() ? station.Model : null;
        model?.ProductionBegin(time);
        if (time > 0f)
        {
            bubble?.SetActive(true, 0f);
            bubble?.Animate(0f, 1f, time);
            await StationWait.Seconds(time);
        }
        if (model.IsAlive()) await model!.ProductionEndStep();
        if (bubble.IsAlive()) bubble!.SetActive(false, BubbleHideDelay);
        ProductionCounter?.Add(1);
        // The waits above can outlast the station, the output or its shelf, so all three are
        // checked before a product is created.
        if (!station.IsAlive() || !output.IsAlive() || !output.Shelf.IsAlive()) return true;
        var product = ProductFlights.Create(station, kind, out var atPoint);
        if (product is null) return true;
        // Create reports through atPoint which way to go: the product is either transferred to the
        // shelf or added to it directly.
        if (atPoint) output.Shelf!.TransferProduct(product, 0f);
        else output.Shelf!.AddProduct(product);
        return true;
    }

    // Pass after pass until every input of the unit is in; what a pass took is kept for the next one.
    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask Collect(Station station, List<ProductEntity>? inputs, BubbleProcess? bubble)
    {
        // Suppose 3 of one kind and 2 of another are needed while 2 and 2 are in stock. The first
        // pass takes 4 of 5, shows that on the bubble and waits; later passes start from the tally
        // and look only for the last piece.
        if (inputs is null || inputs.Count == 0) return;
        while (true)
        {
            var collected = 0;
            var required = 0;
            var complete = true;
            for (var i = 0; i < inputs.Count; i++)
            {
                var entry = inputs[i];
                if (entry?.Product is not { } kind) continue;
                productsCollected.TryGetValue(kind, out var taken);
                while (taken < entry.Amount)
                {
                    // Looked up again for each piece, since the wait after the previous one may
                    // have emptied that shelf or filled another.
                    var source = GetInputStationWithProduct(kind);
                    var product = source is not null && source.Shelf.IsAlive() ? source.Shelf!.RemoveProduct(kind) : null;
                    if (product is null)
                    {
                        // Only this input's loop ends, so one that is short does not keep the
                        // inputs after it from being collected in the same pass.
                        complete = false;
                        break;
                    }
                    taken++;
                    // Stored after each piece and before the wait, so the tally matches what has
                    // really left the shelves.
                    productsCollected[kind] = taken;
                    TransferAndDestroyProduct(station, product, 0f);
                    await StationWait.Seconds(InputStepTime);
                }
                collected += taken;
                required += entry.Amount;
            }
            if (complete) return;
            // The bubble stays as it is until at least one piece is in; after that it shows
            // progress between passes.
            if (collected > 0 && bubble.IsAlive())
            {
                bubble!.SetActive(true, 0f);
                bubble.SetResources(collected, required);
            }
            await StationWait.Seconds(CollectRetryTime);
        }
    }
}
