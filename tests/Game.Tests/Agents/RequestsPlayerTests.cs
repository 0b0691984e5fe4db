/*
 * Checks how a station starts, ends and cleans up the player's service, either by moving the
 * player in and out of the work area or by calling ProcessPlayer and ProcessPlayerEnd directly.
 * The strategy serves in a loop of 0.1 second waits until its token is cancelled, so a service
 * lasts until something ends it. The outcome is read from IsPlayerProcessing, from the strategy's
 * list of started services and from the state the Stats object holds for "desk".
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Agents;

public class RequestsPlayerTests
{
    /// <summary>
    /// Columns are the pickup, drop and action masks, the expected service and its state. COLLECT
    /// is tried first, then DEPOSIT, then ACTION, and a mask admits the player when it is PLAYER or
    /// ANY. With GUEST, ANY, NONE the pickup is closed to the player, so DEPOSIT is expected; with
    /// no admitting mask nothing starts.
    /// </summary>
    public static TheoryData<AgentType, AgentType, AgentType, Station.ProcessType?, Stats.StateType> Masks => new()
    {
        { AgentType.ANY, AgentType.ANY, AgentType.ANY, Station.ProcessType.COLLECT, Stats.StateType.GATHERING },
        { AgentType.PLAYER, AgentType.NONE, AgentType.NONE, Station.ProcessType.COLLECT, Stats.StateType.GATHERING },
        { AgentType.GUEST, AgentType.ANY, AgentType.NONE, Station.ProcessType.DEPOSIT, Stats.StateType.DROPPING },
        { AgentType.NONE, AgentType.WORKER, AgentType.PLAYER, Station.ProcessType.ACTION, Stats.StateType.ACTION },
        { AgentType.GUEST, AgentType.WORKER, AgentType.GUEST, null, Stats.StateType.NONE },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void The_player_is_served_while_standing_in_the_work_area_with_the_first_service_its_level_allows(
        AgentType pickup, AgentType drop, AgentType action, Station.ProcessType? expected, Stats.StateType state)
    {
        using var f = new RequestsFixture(pickup: pickup, drop: drop, action: action);
        var player = f.Player();
        f.Step();

        player.Transform.Position = RequestsFixture.AtDesk;
        f.Run(0.5f);

        Assert.Equal(expected is null ? Array.Empty<Station.ProcessType>() : new[] { expected.Value }, f.Strategy.PlayerServices);
        Assert.Equal(expected is not null, f.Station.IsPlayerProcessing);
        if (expected is not null) Assert.True(f.Stats.IsPassed(state, "desk", true));

        player.Transform.Position = RequestsFixture.Away;
        f.Run(0.5f);

        Assert.False(f.Station.IsPlayerProcessing);
        Assert.True(f.Strategy.AllTasksEnded);
        // In the row without a service this asks about StateType.NONE, which is expected to read
        // false as well.
        Assert.True(f.Stats.IsPassed(state, "desk", false));
        Assert.Null(player.CurrentStation);
    }

    [Fact]
    public void A_second_player_service_starts_only_after_the_first_has_returned()
    {
        using var f = new RequestsFixture();
        var player = f.Player();
        f.Station.ProcessPlayer(player, Station.ProcessType.COLLECT);
        f.Step();

        // Ending the service does not free the station at once: the running task still has to
        // return. The DEPOSIT call made in between is ignored and not remembered, so it has to be
        // repeated after the wait below.
        f.Station.ProcessPlayerEnd(player);
        f.Station.ProcessPlayer(player, Station.ProcessType.DEPOSIT);
        Assert.True(f.Station.IsPlayerProcessing);
        Assert.Single(f.Strategy.PlayerServices);

        f.RunUntil(() => !f.Station.IsPlayerProcessing, 0.5f, "the first service to return");
        f.Station.ProcessPlayer(player, Station.ProcessType.DEPOSIT);

        Assert.Equal(new[] { Station.ProcessType.COLLECT, Station.ProcessType.DEPOSIT }, f.Strategy.PlayerServices);
        Assert.True(f.Stats.IsPassed(Stats.StateType.DROPPING, "desk", true));
        Assert.True(f.Stats.IsPassed(Stats.StateType.GATHERING, "desk", false));
    }

    [Fact]
    public void A_failed_player_service_is_logged_and_cleared_so_the_player_is_served_at_the_next_visit()
    {
        using var f = new RequestsFixture();
        f.Strategy.PlayerFailure = new InvalidOperationException("the printer jammed");
        var player = f.Player();
        f.Step();
        player.Transform.Position = RequestsFixture.AtDesk;

        // IsPlayerProcessing is also false before the visit begins, so the count of started
        // services is needed to tell a failed service from one not yet started.
        f.RunUntil(() => f.Strategy.PlayerServices.Count == 1 && !f.Station.IsPlayerProcessing, 1f, "the service to fail");
        Assert.True(f.Stats.IsPassed(Stats.StateType.GATHERING, "desk", false));
        var warning = Assert.Single(f.World.Logs.Messages(LogLevel.Warning), m => m.StartsWith("Exception in task: "));
        Assert.Contains("the printer jammed", warning);
        // The strategy's own task faults, but the station's PlayerTask catches and logs the error,
        // so it ends without a fault.
        Assert.True(f.Station.PlayerTask!.IsCompletedSuccessfully);

        f.Strategy.PlayerFailure = null;
        // The player has to leave and come back, because it is entering the work area that asks
        // for a service.
        player.Transform.Position = RequestsFixture.Away;
        f.Run(0.3f);
        player.Transform.Position = RequestsFixture.AtDesk;
        f.Run(0.3f);

        Assert.Equal(2, f.Strategy.PlayerServices.Count);
        Assert.True(f.Station.IsPlayerProcessing);
        Assert.True(f.Stats.IsPassed(Stats.StateType.GATHERING, "desk", true));
    }

    [Fact]
    public void A_destroyed_station_ends_the_players_service_with_it()
    {
        using var f = new RequestsFixture();
        var player = f.Player();
        f.Station.ProcessPlayer(player, Station.ProcessType.COLLECT);
        f.Run(0.3f);
        Assert.True(f.Station.IsPlayerProcessing);

        SceneObject.Destroy(f.Station.SceneObject);
        f.Run(0.3f);

        Assert.True(f.Strategy.AllTasksEnded);
        Assert.False(f.Station.IsPlayerProcessing);
        Assert.True(f.Stats.IsPassed(Stats.StateType.GATHERING, "desk", false));
        Assert.DoesNotContain(f.World.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }
}
