/*
 * Answers which station fits a request by scanning the shared _stations list in order and skipping
 * dead stations. Lookups by Id, tag or upgrade take the first match or collect the matches; the
 * desk and worker searches weigh the fitting stations and let Choose draw one. For a multi-shelf,
 * worker drops and pickups look at the sub-station's shelf but return the parent. Until Init has
 * filled the list, nothing is found.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

public partial class StationManager
{
    /// <summary>
    /// Ids match without regard to case and the first station in list order wins. A null or empty
    /// id is turned away first, since it would otherwise equal a station without an Id.
    /// </summary>
    public Station? GetStation(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive() && string.Equals(_stations[i].Id, id, StringComparison.InvariantCultureIgnoreCase)) return _stations[i];
        return null;
    }

    public Station? GetStation(StationTag? tag, List<StationTag>? filter)
    {
        for (var i = 0; i < _stations.Count; i++)
            if (HasTagAndLevel(_stations[i], tag, filter)) return _stations[i];
        return null;
    }

    public List<Station> GetStations(StationTag? tag, List<StationTag>? filter)
    {
        var list = new List<Station>();
        for (var i = 0; i < _stations.Count; i++)
            if (HasTagAndLevel(_stations[i], tag, filter)) list.Add(_stations[i]);
        return list;
    }

    /// <summary>
    /// A station without a current level fails here, while GetStationsWithTag and
    /// GetStationsWithTags let it through.
    /// </summary>
    private static bool HasTagAndLevel(Station station, StationTag? tag, List<StationTag>? filter) =>
        station.IsAlive() && station.CurrentLevel is not null && station.StationDef is { } def && def.HasTag(tag) && PassesFilter(station, filter);

    /// <summary>No filter passes every station; a given filter needs a tag in common, so an empty one passes none.</summary>
    private static bool PassesFilter(Station station, List<StationTag>? filter) =>
        filter is null || Utilities.HasCommonElement(station.StationDef?.Tags, filter);

    /// <summary>
    /// Runs lazily: each step of the caller's loop reads the list as it is then, not as it was at
    /// the call.
    /// </summary>
    public IEnumerable<Station> GetStationsWithTag(StationTag? tag)
    {
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive() && _stations[i].StationDef is { } def && def.HasTag(tag)) yield return _stations[i];
    }

    public IEnumerable<Station> GetStationsWithTags(List<StationTag>? tags)
    {
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive() && Utilities.HasCommonElement(_stations[i].StationDef?.Tags, tags)) yield return _stations[i];
    }

    /// <summary>
    /// Looks only at each station's current level, so the track of an earlier or later level finds
    /// nothing. Tracks are compared by reference, not by content.
    /// </summary>
    public Station? GetStation(StationUpgradeDef? upgrade)
    {
        if (upgrade is null) return null;
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive() || station.StationDef is null || station.CurrentLevel is not { } level) continue;
            if (ReferenceEquals(level.Upgrades, upgrade) && level.UpgradeChannel == StationUpgradeDef.UpgradeChannel.MAIN) return station;
        }
        return null;
    }

    /// <summary>
    /// A null upgrade counts as locked, because the lookup answers null for it.
    /// </summary>
    public bool IsStationLocked(StationUpgradeDef? upgrade) => GetStation(upgrade) is null;

    /// <summary>The stations whose next level is offered and open to the player; null, not empty, when there are none.</summary>
    public List<Station>? GetStationsWithUpgrade()
    {
        List<Station>? list = null;
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive() || station.IsLocked() || !station.ShowUpgrade()) continue;
            (list ??= new List<Station>()).Add(station);
        }
        return list;
    }

    /// <summary>
    /// One waiting agent and a distance of 5 give 100 / 5 + 200 = 220; an empty queue at the same
    /// distance gives 1020.
    /// </summary>
    public Station? GetStationDesk(StationTag? tag, Agent? agent)
    {
        var candidates = ListPool<StationEntity>.Get();
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive() || station.StationDef is not { } def || !def.HasTag(tag)) continue;
            if (station.CurrentLevel is null || !station.Shelf.IsAlive()) continue;
            var queue = station.Queue.IsAlive() ? station.Queue : null;
            if (queue is not null && queue.QueueBlocked) continue;
            // Without a live agent the distance is 0, which the next line turns into no nearness
            // part instead of dividing by zero.
            var distance = agent.IsAlive() ? Vector3.Distance(station.Transform.Position, agent!.Transform.Position) : 0f;
            var distancePart = distance > float.Epsilon ? StationLevel.RoundHalfEven(100f / distance) : 0;
            // Nobody waiting gives 1000, one gives 200; two would give -600, so the floor of 2
            // keeps crowded desks in the draw.
            var queuePart = Math.Max(2, 1000 - 800 * (queue?.QueueCount ?? 0));
            candidates.Add(new StationEntity(station, distancePart + queuePart));
        }
        return Choose(candidates);
    }

    /// <summary>The fullest shelf of the product, the first on ties; an empty one when no shelf has stock.</summary>
    public Station? GetStationGuestShelfPickup(ProductDef product)
    {
        Station? best = null;
        var bestRatio = 0f;
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive() || station.CurrentLevel is not { } level || !level.CanPickup(product, AgentType.GUEST)) continue;
            var ratio = FillRatio(station, product);
            if (best is not null && ratio <= bestRatio) continue;
            best = station;
            bestRatio = ratio;
        }
        return best;
    }

    /// <summary>
    /// Share of the stock limit that lies on the shelf: 3 of 4 gives 0.75. The cast prevents
    /// integer division, which would give 0.
    /// </summary>
    private static float FillRatio(Station station, ProductDef? product)
    {
        var stock = station.GetStockCount(product);
        if (stock <= 0 || !station.Shelf.IsAlive()) return 0f;
        return station.Shelf!.GetProductCount(product) / (float)stock;
    }

    /// <summary>The station that serves <paramref name="product"/> for <paramref name="parent"/>: its sub-station when it is a multi-shelf.</summary>
    private static Station? ServingStation(Station parent, ProductDef? product) =>
        parent.Process is StationProcessMultishelf multishelf ? multishelf.GetStation(product) : parent;

    /// <summary>
    /// The drop right and the filter are read from the parent, the shelf and stock from the serving
    /// station; for an ordinary station the two are one.
    /// </summary>
    public Station? GetStationWorkerDrop(ProductDef? product, List<StationTag>? filter)
    {
        var candidates = ListPool<StationEntity>.Get();
        for (var i = 0; i < _stations.Count; i++)
        {
            var parent = _stations[i];
            if (!parent.IsAlive() || ServingStation(parent, product) is not { } serving) continue;
            if (serving.CurrentLevel is null || !serving.Shelf.IsAlive()) continue;
            if (parent.CurrentLevel is not { } parentLevel || !parentLevel.CanDrop(product, AgentType.WORKER)) continue;
            if (!PassesFilter(parent, filter) || serving.Shelf!.IsFullOf(product)) continue;
            var stock = serving.GetStockCount(product);
            var count = serving.Shelf.GetProductCount(product);
            // Free share in percent: 3 of 12 gives 100 - 25 = 75. A stock of 0 counts as full and
            // weighs 0.
            var weight = 100 - (stock > 0 ? StationLevel.RoundHalfEven(count * 100f / stock) : 100);
            candidates.Add(new StationEntity(parent, weight));
        }
        return Choose(candidates);
    }

    /// <summary>
    /// Fuller shelves weigh more here, 9 of 12 giving 75. Unlike in the drop search, the right is
    /// read from the serving station's level; the filter still applies to the parent.
    /// </summary>
    public Station? GetStationWorkerPickup(ProductDef? product, List<StationTag>? filter)
    {
        var candidates = ListPool<StationEntity>.Get();
        for (var i = 0; i < _stations.Count; i++)
        {
            var parent = _stations[i];
            if (!parent.IsAlive() || ServingStation(parent, product) is not { } serving) continue;
            if (serving.CurrentLevel is not { } level || !serving.Shelf.IsAlive() || product is null) continue;
            if (!level.CanPickup(product, AgentType.WORKER) || !PassesFilter(parent, filter) || serving.Shelf!.IsEmpty) continue;
            var stock = serving.GetStockCount(product);
            var weight = stock > 0 ? StationLevel.RoundHalfEven(serving.Shelf.GetProductCount(product) * 100f / stock) : 0;
            candidates.Add(new StationEntity(parent, weight));
        }
        return Choose(candidates);
    }

    /// <summary>
    /// Every candidate weighs 1, so neither distance nor stock sways the draw.
    /// </summary>
    public Station? GetStationWorkerAction(List<StationTag>? filter)
    {
        var candidates = ListPool<StationEntity>.Get();
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive() || station.CurrentLevel is not { } level) continue;
            if ((level.ActionEnabledFor & AgentType.WORKER) == 0 || !PassesFilter(station, filter)) continue;
            candidates.Add(new StationEntity(station, 1));
        }
        return Choose(candidates);
    }

    /// <summary>
    /// Owns the pooled list from here on: callers must not touch it after this call, since the pool
    /// may hand it out again. An empty list gives null without a draw.
    /// </summary>
    private static Station? Choose(List<StationEntity> candidates)
    {
        var station = candidates.Count == 0 ? null : Utilities.GetRandomFromWeights(candidates, 0).Station;
        ListPool<StationEntity>.Release(candidates);
        return station;
    }

    /// <summary>
    /// The comparison is strict: with a stock of 10 and 6 on the shelf, a count of 3 gives 9 and
    /// true, 4 gives 10 and false.
    /// </summary>
    public bool ShouldPlayerPickupProduct(ProductDef? product, int count)
    {
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive() || station.CurrentLevel is not { } level || !level.CanDrop(product, AgentType.PLAYER)) continue;
            if (!station.Shelf.IsAlive()) continue;
            if (station.Shelf!.GetProductCount(product) + count < station.GetStockCount(product)) return true;
        }
        return false;
    }
}
