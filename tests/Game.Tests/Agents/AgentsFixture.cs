using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Vantrel.Idle.AgentDefinition;

namespace Game.Tests.Agents;

/// <summary>A walker the tests pause by hand.</summary>
public class TestCarrier : AgentBase
{
    public bool Paused;

    public override bool IsPaused => Paused;
}

/// <summary>Small agent kinds, rules and recipes built in code.</summary>
public static class AgentsFixture
{
    public static ValueLevel Step(float value, int price = 0, int xp = 0) => new() { Value = value, Price = price, XpGain = xp };

    /// <summary>A worker kind with three speed steps and three capacity steps.</summary>
    public static AgentDefinition Volunteer(string uid = "volunteer-uid") => new AgentDefinition
    {
        Name = "Volunteer",
        Id = "volunteer",
        SpeedLevels = new List<ValueLevel> { Step(1f, 100, 4), Step(1.25f, 250, 7), Step(1.5f) },
        CapacityLevels = new List<ValueLevel> { Step(2f, 80, 3), Step(3.5f, 200, 6), Step(4.9f) },
    }.WithUid(uid);

    public static AgentDefinition Look(string name, params ProductDef[] allowed) =>
        new AgentDefinition { Name = name, AllowedProducts = allowed.ToList() }.WithUid(name);

    /// <summary>A requirement that passes while the served-guests count lies in [min, max].</summary>
    public static Requirement Served(int min, int max) => new()
    {
        Type = Requirement.RequirementType.STAT,
        StatType = Stats.StatType.GUESTS_SERVED,
        ValueRange = new Vantrel.Utils.RangeInt(min, max, true),
    };

    public static SpawnOrderItem Line(ProductDef product, int count = 0, int weight = 0, bool all = false) =>
        new() { Product = product, Count = count, weight = weight, All = all };

    public static Stats StatsWith(int served)
    {
        var stats = new Stats();
        stats.Set(Stats.StatType.GUESTS_SERVED, served);
        return stats;
    }
}
