/*
 * Checks when a station starts and ends its units of production. The station calls OnLoaded once,
 * then Process to start a unit and ProcessEnd when it is due; ScriptedProducer notes each call
 * with the game time, and the tests run the clock and read the notes. Producing returns a started
 * world, which the caller has to dispose.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>A producer that refuses a given number of starts, then makes units; it notes when things happen.</summary>
public class ScriptedProducer : StationProduce
{
    /// <summary>
    /// Counted down by each refused start; at zero or below, starts succeed.
    /// </summary>
    public int refusals;
    public readonly List<string> calls = new();

    public override void OnLoaded(Station station) => calls.Add("loaded");

    public override Task<bool> Process(Station station, float estimatedTime)
    {
        // The tests take the second word as the time and match the ending est=, so a change of
        // this format breaks them.
        calls.Add($"start {Time.Now:0.00} est={estimatedTime:0.##}");
        // The task is already finished when returned, so the delays measured are the station's
        // own.
        if (refusals <= 0) return Task.FromResult(true);
        refusals--;
        return Task.FromResult(false);
    }

    public override void ProcessEnd(Station station) => calls.Add($"end {Time.Now:0.00}");
}

public class StationProductionTests
{
    private static (StationsFixture, Station, ScriptedProducer) Producing(int refusals, float time, float coolDown)
    {
        var world = new StationsFixture();
        ScriptedProducer producer = null!;
        var level = new StationLevel { Model = world.Model("L0"), ProductionTime = time, ProductionCoolDown = coolDown };
        // The callback must run before Station returns, because producer is used on the next line.
        // Refusals are set before Start so that the first try already meets them.
        var station = world.Station("press", StationsFixture.Def(level),
            parts: obj => producer = obj.AddComponent<ScriptedProducer>());
        producer.refusals = refusals;
        world.Start();
        return (world, station, producer);
    }

    [Fact]
    public void Refused_starts_retry_every_half_second_and_the_time_spent_counts_against_the_unit()
    {
        var (world, _, producer) = Producing(refusals: 3, time: 2f, coolDown: 1f);
        using var _ = world;

        // Covers two units: the first ends at about 2 s, the pause lasts to 3 s and the second
        // unit ends at about 5 s.
        world.Run(6f);

        var starts = producer.calls.Where(c => c.StartsWith("start")).Select(c => float.Parse(c.Split(' ')[1])).ToList();
        var ends = producer.calls.Where(c => c.StartsWith("end")).Select(c => float.Parse(c.Split(' ')[1])).ToList();
        Assert.Equal("loaded", producer.calls[0]);
        // Each refusal costs a frame and 0.5 s; the fourth start comes about 1.5 s after the first.
        Assert.InRange(starts[3] - starts[0], 1.5f, 1.65f);
        // The unit is due 2 s after the first try, not after the successful one.
        Assert.InRange(ends[0] - starts[0], 2f, 2.1f);
        // Then the cool-down of 1 s and the next unit of 2 s.
        Assert.InRange(starts[4] - ends[0], 1f, 1.05f);
        Assert.InRange(ends[1] - starts[4], 2f, 2.05f);
    }

    [Fact]
    public void A_boost_on_the_cool_down_halves_the_pause_and_the_producer_is_told_the_boosted_time()
    {
        var (world, station, producer) = Producing(refusals: 0, time: 2f, coolDown: 2f);
        using var _ = world;
        station.AddBoost(new StationBoostDef { ProductionCoolDownFactor = 0.5f, ProductionTimeFactor = 0.5f }, "quest");

        world.Run(5f);

        var starts = producer.calls.Where(c => c.StartsWith("start")).ToList();
        Assert.All(starts, c => Assert.EndsWith("est=1", c));
        // Boosted, a unit takes 1 s and the pause 1 s, so starts fall at about 0, 2 and 4 s. With
        // the pause left at 2 s there would be only two starts in 5 s.
        Assert.Equal(3, starts.Count);
    }

    [Fact]
    public void A_station_without_production_time_never_starts_its_producer()
    {
        var (world, _, producer) = Producing(refusals: 0, time: 0f, coolDown: 1f);
        using var _ = world;

        world.Run(2f);

        // Loading is still reported; only the starts are missing.
        Assert.Equal(new[] { "loaded" }, producer.calls);
    }
}
