/*
 * Checks how a guest spawner picks its count rule and its item rule, and how used-up rules and the
 * next spawn time survive a load. Both lists are polled by served-guest statistics in list order,
 * and a poll has side effects: it records which rule passed and may use rules up. The tests
 * therefore depend on the order and number of the polls they make. Small builders keep each rule
 * down to a guid, a consume type and at most one requirement.
 */
using Engine;
using Game.Tests.Foundation;
using Game.Tests.Stations;
using Vantrel.Idle;
using Vantrel.Utils;
using static Game.Tests.Agents.AgentsFixture;

namespace Game.Tests.Agents;

public class DemandRuleTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Without a requirement the list stays null rather than empty, and such a rule passes for any
    /// statistics, which makes it the fallback at the end of a list.
    /// </summary>
    private static SpawnCount Count(string guid, ConsumeType consume = ConsumeType.NONE, Requirement? requirement = null, int max = 1) =>
        new() { guid = guid, Consume = consume, MaxCount = max, Requirements = requirement is null ? null : new List<Requirement> { requirement } };

    private static SpawnItem Item(string guid, ConsumeType consume = ConsumeType.NONE, Requirement? requirement = null) =>
        new() { guid = guid, Consume = consume, Description = guid, Requirements = requirement is null ? null : new List<Requirement> { requirement } };

    /// <summary>
    /// The cases sit on the edges of the ranges, which include both ends: 3 is still early, 4 and 9
    /// are both middle, and 10 fits neither range and falls through to the rule without a
    /// requirement.
    /// </summary>
    [Theory]
    [InlineData(0, "early")]
    [InlineData(3, "early")]
    [InlineData(4, "middle")]
    [InlineData(9, "middle")]
    [InlineData(10, "late")]
    public void The_first_rule_in_list_order_whose_requirements_pass_is_chosen(int served, string expected)
    {
        var spawner = new AgentGuestSpawn
        {
            GuestCount = { Count("early", requirement: Served(0, 3)), Count("middle", requirement: Served(4, 9)), Count("late") },
            SpawnItems = { Item("early", requirement: Served(0, 3)), Item("middle", requirement: Served(4, 9)), Item("late") },
        };
        var stats = StatsWith(served);

        Assert.Equal(expected, spawner.GetSpawnCount(stats)?.guid);
        var item = spawner.GetSpawnItem(stats)!;
        Assert.Equal(expected, item.guid);
        // The builder leaves Idx unset, so the expected position, such as 2 for the late rule, has
        // to come from the spawner.
        Assert.Equal(spawner.SpawnItems.IndexOf(item), item.Idx);
    }

    [Fact]
    public void Rules_after_the_chosen_one_show_they_did_not_pass_even_when_they_would()
    {
        var spawner = new AgentGuestSpawn { GuestCount = { Count("a", requirement: Served(5, 5)), Count("b"), Count("c") } };
        // A stale mark from an earlier poll. The last rule has no requirement and would pass, so
        // the mark goes only if the poll clears rules beyond the chosen one.
        spawner.GuestCount[2].HasPassedInLastPoll = true;

        Assert.Same(spawner.GuestCount[1], spawner.GetSpawnCount(StatsWith(0)));

        Assert.Equal(new[] { false, true, false }, spawner.GuestCount.Select(r => r.HasPassedInLastPoll));
    }

    [Fact]
    public void A_rule_used_up_on_fail_is_skipped_from_then_on_even_once_it_would_pass()
    {
        var spawner = new AgentGuestSpawn
        {
            GuestCount = { Count("a", ConsumeType.CONSUME_ON_FAIL, Served(5, 5)), Count("b") },
            SpawnItems = { Item("a", ConsumeType.CONSUME_ON_FAIL, Served(5, 5)), Item("b") },
        };

        // With 0 served the first rule fails and is used up by that failure. The later polls with
        // 5 served would satisfy it, so its being skipped there can only come from the used-up
        // mark.
        Assert.Equal("b", spawner.GetSpawnCount(StatsWith(0))?.guid);
        Assert.Equal("b", spawner.GetSpawnItem(StatsWith(0))?.guid);
        Assert.Equal("b", spawner.GetSpawnCount(StatsWith(5))?.guid);
        Assert.Equal("b", spawner.GetSpawnItem(StatsWith(5))?.guid);

        Assert.True(spawner.GuestCount[0].IsConsumed && spawner.SpawnItems[0].IsConsumed);
        Assert.False(spawner.GuestCount[0].HasPassedInLastPoll || spawner.SpawnItems[0].HasPassedInLastPoll);
        // The item list was polled twice but logs the use once, with the rule's index 0, because a
        // used-up rule is not tried again.
        Assert.Equal(1, _f.Count("Consume SpawnItem on FAIL: 0", LogLevel.Info));
    }

    [Fact]
    public void A_rule_used_up_on_pass_is_chosen_once_and_then_nothing_is_left()
    {
        // One item poll uses up both rules: the gated one by failing at 0 served, the next by
        // being chosen. That is why the second poll finds nothing, and why the logged index is 1.
        var spawner = new AgentGuestSpawn
        {
            GuestCount = { Count("once", ConsumeType.CONSUME_ON_PASS) },
            SpawnItems = { Item("gated", ConsumeType.CONSUME_ON_FAIL, Served(5, 5)), Item("once", ConsumeType.CONSUME_ON_PASS) },
        };
        var stats = StatsWith(0);

        Assert.Equal("once", spawner.GetSpawnCount(stats)?.guid);
        Assert.Equal("once", spawner.GetSpawnItem(stats)?.guid);
        Assert.Null(spawner.GetSpawnCount(stats));
        Assert.Null(spawner.GetSpawnItem(stats));
        Assert.Equal(1, _f.Count("Consume SpawnItem on PASS: 1", LogLevel.Info));
    }

    [Fact]
    public void A_spawner_without_rules_chooses_none()
    {
        // One list is null and the other empty, so both ways of having no rules are covered.
        var spawner = new AgentGuestSpawn { GuestCount = null!, SpawnItems = new List<SpawnItem>() };
        Assert.Null(spawner.GetSpawnCount(StatsWith(0)));
        Assert.Null(spawner.GetSpawnItem(StatsWith(0)));
    }

    /// <summary>
    /// Builds a new spawner with the same guids on each call, so one can play and another can be
    /// restored without sharing rule objects. The guids are what ties the saved list to the new
    /// rules.
    /// </summary>
    private static AgentGuestSpawn Spawner() => new()
    {
        SpawnInterval = new Vantrel.Utils.Range(3f, false),
        GuestCount = { Count("count-pass", ConsumeType.CONSUME_ON_PASS), Count("count-plain") },
        SpawnItems =
        {
            Item("item-fail", ConsumeType.CONSUME_ON_FAIL, Served(5, 5)),
            Item("item-pass", ConsumeType.CONSUME_ON_PASS),
            Item("item-plain"),
        },
    };

    [Fact]
    public void Used_up_rules_stay_used_up_across_a_save_and_plain_rules_are_never_marked()
    {
        var played = Spawner();
        played.GetSpawnCount(StatsWith(0));
        played.GetSpawnItem(StatsWith(0));
        var consumed = new List<string>();
        played.AddConsumedGuids(consumed);
        // Count rules come before item rules, each in list order. The item that failed is listed
        // as well as the one chosen, while the plain item was never reached.
        Assert.Equal(new[] { "count-pass", "item-fail", "item-pass" }, consumed);

        var restored = Spawner();
        // The guids of plain rules are slipped into the saved list to show that loading ignores
        // them when the rule is not of a kind that gets used up.
        consumed.Add("count-plain");
        consumed.Add("item-plain");
        restored.Load(new SaveSpawner { uid = restored.UniqueId, nextSpawnTime = 12f }, consumed);

        Assert.Equal(new[] { true, false }, restored.GuestCount.Select(r => r.IsConsumed));
        Assert.Equal(new[] { true, true, false }, restored.SpawnItems.Select(r => r.IsConsumed));
        // Polling with 5 served would let the item gated on exactly 5 pass, so reaching the plain
        // item proves that the restored mark is honoured.
        Assert.Equal("count-plain", restored.GetSpawnCount(StatsWith(5))?.guid);
        Assert.Equal("item-plain", restored.GetSpawnItem(StatsWith(5))?.guid);
    }

    [Fact]
    public void Loading_never_marks_a_used_up_rule_unused()
    {
        var spawner = Spawner();
        spawner.SpawnItems[1].IsConsumed = true;
        // An empty list and a null one are both tried. Loading adds marks but does not clear them;
        // Unconsume below is what clears one.
        spawner.Load(default, new List<string>());
        spawner.Load(default, null);
        Assert.True(spawner.SpawnItems[1].IsConsumed);
        spawner.SpawnItems[1].Unconsume();
        Assert.False(spawner.SpawnItems[1].IsConsumed);
    }

    /// <summary>
    /// A saved time above zero is kept as it is, so 12 stays 12 whatever the interval. Zero or less
    /// counts as never saved and becomes now plus the interval, and a negative interval such as -5
    /// adds 0, giving just now.
    /// </summary>
    [Theory]
    [InlineData(12f, 3f, 12f)]
    [InlineData(0f, 3f, 3f)]
    [InlineData(-1f, 3f, 3f)]
    [InlineData(0f, -5f, 0f)]
    public void A_never_saved_spawner_tries_one_interval_from_now(float saved, float interval, float afterStart)
    {
        var spawner = new AgentGuestSpawn { SpawnInterval = new Vantrel.Utils.Range(interval, false) };
        // Time is stepped on before loading, so that now plus the interval can be told apart from
        // the bare interval.
        _f.Step(30);
        var now = ControllerGame.GameTime;

        spawner.Load(new SaveSpawner { nextSpawnTime = saved }, null);

        Assert.Equal(saved > 0f ? saved : now + afterStart, spawner.nextSpawnTime, 4);
        spawner.ResetSpawnTime();
        Assert.Equal(0f, spawner.nextSpawnTime);
    }
}
