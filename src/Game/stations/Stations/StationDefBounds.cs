using System.Globalization;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The numbers a designer may give a station's levels. The content check reports what is outside them; in play each
/// is brought inside once per definition with one line, and the rest of the definition is kept.
/// </summary>
public static class StationDefBounds
{
    public const int MaxWorkers = 50;
    public const int MaxQueue = 100;
    public const int MaxStock = 500;
    public const int MaxItemsPerCycle = 100;
    public const int MaxCost = 1_000_000_000;
    public const int MaxMoneyPerItem = 1_000_000;
    public const int MaxXpGain = 1_000_000;
    public const int MaxXpLevel = 1000;
    public const float MaxSeconds = 3600f;

    /// <summary>The largest multiplier a bought step may give a station's capacity or work speed.</summary>
    public const float MaxMultiplier = 100f;

    /// <summary>The time a producing level takes when its own is zero, negative or not a number.</summary>
    public const float FallbackProductionTime = 1f;

    // Definitions already brought inside the bounds in this run (they are shared by every station that uses them).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DataAsset, object> Repaired = new();

    /// <summary>Each number out of bounds as (JSON path, what is wrong); with <paramref name="repair"/>, also set to the nearest allowed value.</summary>
    public static List<(string Path, string Message)> Check(StationDef def, bool repair)
    {
        var problems = new List<(string, string)>();
        if (def.Lvls is not { Count: > 0 } levels)
        {
            problems.Add(("$.Lvls", "a station needs at least one level"));
            return problems;
        }
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (l is null) continue;
            var at = $"$.Lvls[{i}].";
            l.WorkerCount = Whole(problems, at + "WorkerCount", l.WorkerCount, 0, MaxWorkers, repair);
            l.QueueMaxAgentCount = Whole(problems, at + "QueueMaxAgentCount", l.QueueMaxAgentCount, 0, MaxQueue, repair);
            l.UpgradeCost = Whole(problems, at + "UpgradeCost", l.UpgradeCost, 0, MaxCost, repair);
            l.MoneyPerItem = Whole(problems, at + "MoneyPerItem", l.MoneyPerItem, 0, MaxMoneyPerItem, repair);
            l.UpgradeXpGain = Whole(problems, at + "UpgradeXpGain", l.UpgradeXpGain, 0, MaxXpGain, repair);
            l.RequiredXpLevel = Whole(problems, at + "RequiredXpLevel", l.RequiredXpLevel, 0, MaxXpLevel, repair);
            l.GuestProcessingTime = Seconds(problems, at + "GuestProcessingTime", l.GuestProcessingTime, 0f, repair, 0f);
            l.ProductionCoolDown = Seconds(problems, at + "ProductionCoolDown", l.ProductionCoolDown, 0f, repair, 0f);
            var produces = l.ProductionItems is { Count: > 0 };
            if (produces && !(l.ProductionTime > 0f))
            {
                problems.Add((at + "ProductionTime", $"{Text(l.ProductionTime)} seconds: a level that produces needs a time above 0 (it would never produce)" + Using(repair, FallbackProductionTime)));
                if (repair) l.ProductionTime = FallbackProductionTime;
            }
            else l.ProductionTime = Seconds(problems, at + "ProductionTime", l.ProductionTime, 0f, repair, 0f);
            Items(problems, at + "Stocks", l.Stocks, 0, MaxStock, repair);
            Items(problems, at + "ProductionItems", l.ProductionItems, 0, MaxItemsPerCycle, repair);
            Items(problems, at + "ProductionResourceItems", l.ProductionResourceItems, 0, MaxItemsPerCycle, repair);
        }
        return problems;
    }

    /// <summary>The steps of a bought track: prices and experience within bounds, multipliers above 0 (a step of 0 stops the station).</summary>
    public static List<(string Path, string Message)> Check(StationUpgradeDef track, bool repair)
    {
        var problems = new List<(string, string)>();
        Steps(problems, "$.CapacityLevels", track.CapacityLevels, repair);
        Steps(problems, "$.ProductionTimeLevels", track.ProductionTimeLevels, repair);
        return problems;
    }

    private static void Steps(List<(string, string)> problems, string path, List<StationUpgradeDef.ValueLevel>? steps, bool repair)
    {
        if (steps is null) return;
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i] is not { } step) continue;
            var at = $"{path}[{i}].";
            step.Price = Whole(problems, at + "Price", step.Price, 0, MaxCost, repair);
            step.XpGain = Whole(problems, at + "XpGain", step.XpGain, 0, MaxXpGain, repair);
            step.Value0 = Multiplier(problems, at + "Value0", step.Value0, repair);
            step.Value1 = Multiplier(problems, at + "Value1", step.Value1, repair);
            step.Value2 = Multiplier(problems, at + "Value2", step.Value2, repair);
        }
    }

    private static float Multiplier(List<(string, string)> problems, string path, float value, bool repair)
    {
        if (float.IsFinite(value) && value > 0f && value <= MaxMultiplier) return value;
        problems.Add((path, $"{Text(value)} is not above 0 and at most {Text(MaxMultiplier)}" + Using(repair, 1f)));
        return repair ? 1f : value;
    }

    /// <summary>Brings a definition met in play inside the bounds, once a run, one warning line per number.</summary>
    public static void Repair(StationDef def, Component? context)
    {
        if (Repaired.TryGetValue(def, out _)) return;
        Repaired.Add(def, def);
        foreach (var (path, message) in Check(def, repair: true))
            Log.Warning($"Station definition {Name(def)}: {path}: {message}", context);
    }

    /// <summary>Brings a bought track met in play inside the bounds, once a run, one warning line per number.</summary>
    public static void Repair(StationUpgradeDef track, Component? context)
    {
        if (Repaired.TryGetValue(track, out _)) return;
        Repaired.Add(track, track);
        foreach (var (path, message) in Check(track, repair: true))
            Log.Warning($"Upgrade track {Name(track)}: {path}: {message}", context);
    }

    private static string Name(DataAsset asset) => asset.AssetPath.Length > 0 ? asset.AssetPath : asset.ToString() ?? "";

    private static int Whole(List<(string, string)> problems, string path, int value, int min, int max, bool repair)
    {
        if (value >= min && value <= max) return value;
        var fixedValue = Math.Clamp(value, min, max);
        problems.Add((path, $"{value} is outside {min} to {max}" + Using(repair, fixedValue)));
        return repair ? fixedValue : value;
    }

    private static float Seconds(List<(string, string)> problems, string path, float value, float min, bool repair, float fallback)
    {
        if (float.IsFinite(value) && value >= min && value <= MaxSeconds) return value;
        var fixedValue = float.IsFinite(value) ? Math.Clamp(value, min, MaxSeconds) : fallback;
        problems.Add((path, $"{Text(value)} seconds is outside {Text(min)} to {Text(MaxSeconds)}" + Using(repair, fixedValue)));
        return repair ? fixedValue : value;
    }

    private static void Items(List<(string, string)> problems, string path, List<ProductEntity>? items, int min, int max, bool repair)
    {
        if (items is null) return;
        for (var i = 0; i < items.Count; i++)
            if (items[i] is { } item) item.Amount = Whole(problems, $"{path}[{i}].Amount", item.Amount, min, max, repair);
    }

    private static string Using(bool repair, float value) => repair ? $"; using {Text(value)}" : "";

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
