/*
 * Compares the counts of guest and truck spawners with fixed limits and can clamp them in place.
 * The two Check methods collect problems as path and message pairs, walking the count rules
 * through Counts and the items through Items, and both end in Whole, which tests one number. With
 * repair false the values stay as they were and the list is purely a report. Repair is the entry
 * used in play: it runs Check with repair on and logs what was changed, remembering the spawners
 * already handled in a table shared by the whole process.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The counts a designer may give guest and truck spawners. The content check reports what is outside them; in play
/// each is brought inside once per spawner with one line.
/// </summary>
public static class SpawnBounds
{
    /// <summary>Agents of one count rule in the world at once.</summary>
    public const int MaxAtOnce = 200;

    /// <summary>Products of one kind, or in all, in one order.</summary>
    public const int MaxOrderItems = 100;

    /// <summary>
    /// Keyed by reference and holding its keys weakly, so remembering a spawner does not keep it in
    /// memory.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> Repaired = new();

    public static List<(string Path, string Message)> Check(AgentGuestSpawn spawner, bool repair)
    {
        var problems = new List<(string, string)>();
        Counts(problems, "$.GuestCount", spawner.GuestCount, repair);
        Items(problems, "$.SpawnItems", spawner.SpawnItems, repair);
        return problems;
    }

    public static List<(string Path, string Message)> Check(TruckSpawn spawner, bool repair)
    {
        var problems = new List<(string, string)>();
        Counts(problems, "$.Count", spawner.Count, repair);
        Items(problems, "$.Order", spawner.Order, repair);
        return problems;
    }

    /// <summary>Brings a spawner met in play inside the bounds, once a run, one warning line per count.</summary>
    public static void Repair(GuidAsset spawner, Component? context)
    {
        if (Repaired.TryGetValue(spawner, out _)) return;
        // Marked before the check, so the next call returns at the lookup above, even for a
        // spawner of another type, which yields an empty list.
        Repaired.Add(spawner, spawner);
        var problems = spawner switch
        {
            AgentGuestSpawn guests => Check(guests, repair: true),
            TruckSpawn trucks => Check(trucks, repair: true),
            _ => new List<(string, string)>(),
        };
        foreach (var (path, message) in problems) Log.Warning($"Spawner {spawner.AssetPath}: {path}: {message}", context);
    }

    private static void Counts(List<(string, string)> problems, string path, List<SpawnCount>? counts, bool repair)
    {
        if (counts is null) return;
        for (var i = 0; i < counts.Count; i++)
            if (counts[i] is { } rule) rule.MaxCount = Whole(problems, $"{path}[{i}].MaxCount", rule.MaxCount, 0, MaxAtOnce, repair);
    }

    private static void Items(List<(string, string)> problems, string path, List<SpawnItem>? items, bool repair)
    {
        if (items is null) return;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } item) continue;
            var total = item.OrderTotalItems;
            total.min = Whole(problems, $"{path}[{i}].OrderTotalItems.min", total.min, 0, MaxOrderItems, repair);
            total.max = Whole(problems, $"{path}[{i}].OrderTotalItems.max", total.max, 0, MaxOrderItems, repair);
            item.OrderTotalItems = total;
            var distinct = item.OrderDistinctItems;
            distinct.min = Whole(problems, $"{path}[{i}].OrderDistinctItems.min", distinct.min, 0, MaxOrderItems, repair);
            distinct.max = Whole(problems, $"{path}[{i}].OrderDistinctItems.max", distinct.max, 0, MaxOrderItems, repair);
            item.OrderDistinctItems = distinct;
            if (item.Order is not { } order) continue;
            for (var j = 0; j < order.Count; j++)
                if (order[j] is { } entry) entry.Count = Whole(problems, $"{path}[{i}].Order[{j}].Count", entry.Count, 0, MaxOrderItems, repair);
        }
    }

    /// <summary>
    /// Both ends of the range are allowed. For 250 against 0 to 200 the message is "250 is outside
    /// 0 to 200"; with repair it adds "; using 200" and 200 is returned, otherwise 250 comes back
    /// and the caller's assignment changes nothing.
    /// </summary>
    private static int Whole(List<(string, string)> problems, string path, int value, int min, int max, bool repair)
    {
        if (value >= min && value <= max) return value;
        var fixedValue = Math.Clamp(value, min, max);
        problems.Add((path, $"{value} is outside {min} to {max}" + (repair ? $"; using {fixedValue}" : "")));
        return repair ? fixedValue : value;
    }
}
