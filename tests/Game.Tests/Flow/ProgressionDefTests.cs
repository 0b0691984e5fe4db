/*
 * Tests the experience table: which level a total falls into, how full the level's bar is, and
 * whether the content check accepts the targets. A small helper builds and initialises a table
 * from plain numbers.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class ProgressionDefTests
{
    /// <summary>
    /// Init must follow the adding of levels, since it gives each one its number and starting
    /// experience.
    /// </summary>
    private static ProgressionDef Table(params int[] targets)
    {
        var table = new ProgressionDef();
        foreach (var t in targets) table.Levels.Add(new ProgressionDef.ProgressionLevel { TargetXP = t });
        table.Init();
        return table;
    }

    /// <summary>
    /// With targets 100, 250 and 500, a total of 100 no longer lies below the first target, so it
    /// falls into level 2, which starts at 100. Totals from 500 upwards stay in the last level.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(99, 1, 0)]
    [InlineData(100, 2, 100)]
    [InlineData(499, 3, 250)]
    [InlineData(500, 3, 250)]
    [InlineData(10_000, 3, 250)]
    public void Experience_maps_to_the_first_level_whose_target_exceeds_it(int xp, int level, int source)
    {
        var table = Table(100, 250, 500);
        // A repeated Init must not change the result.
        table.Init();

        var found = table.GetProgressionLevel(xp)!;

        Assert.Equal((level, source), (found.Level, found.sourceXP));
    }

    [Theory]
    [InlineData(100, 50f, 0.5f)]
    [InlineData(100, 150f, 1f)]
    [InlineData(100, -10f, 0f)]
    [InlineData(0, 50f, 0f)]
    public void The_fill_is_the_total_over_the_target_limited_to_one(int target, float value, float percent) =>
        Assert.Equal(percent, new ProgressionDef.ProgressionLevel { TargetXP = target }.GetPercent(value));

    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 100, 100 }, false)]
    [InlineData(new[] { 100, 50 }, false)]
    [InlineData(new[] { 100, 250 }, true)]
    public void The_content_check_wants_levels_with_rising_targets(int[] targets, bool ok)
    {
        Log.WriteToConsole = false;
        using var log = Log.Capture();
        var table = Table(targets);

        Assert.Equal(ok, table.Check());
        Assert.Equal(!ok, log.Contains("Experience table", LogLevel.Error));
        // An empty table has no level to offer, so the lookup returns null.
        if (targets.Length == 0) Assert.Null(table.GetProgressionLevel(10));
    }
}
