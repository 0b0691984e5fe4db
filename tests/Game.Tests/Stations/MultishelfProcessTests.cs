/*
 * Checks how a multishelf station passes its visitors on to the sub-stations in its list. The
 * constructor builds a wall and three sub-stations whose strategy logs player services and holds
 * them open until cancelled, while workers go through the inherited shelf routines. Player tests
 * read the shared journal and the wall's PlayerTask; worker tests compare shelves, what is still
 * carried and the callback list. The order of the sub-stations in the list matters, because the
 * first one stocking a kind is chosen.
 */
using System.Threading;
using Engine;
using Game.Tests.Agents;
using Vantrel.Idle;
using static Vantrel.Idle.Station;

namespace Game.Tests.Stations;

/// <summary>A sub-station strategy that serves workers with the shared shelf routines and notes every player service it is given.</summary>
public class SubShelfProcess : RequestsShelfProcess
{
    /// <summary>
    /// Static so that the sub-stations write into one list, which keeps the order of calls across
    /// them. It outlives a test, so the test constructor clears it.
    /// </summary>
    public static readonly List<string> Journal = new();

    public List<CancellationToken> PlayerTokens { get; } = new();

    /// <summary>
    /// Logs before the first wait, so the entry is there as soon as the call returns, and then
    /// stays pending so a test can look at the service in progress.
    /// </summary>
    public override Task ProcessPlayer(Station station, Player player, ProcessType ProcessType, CancellationToken cancellationToken)
    {
        Journal.Add(station.Id + " " + ProcessType);
        PlayerTokens.Add(cancellationToken);
        return StayUntil(cancellationToken);
    }

    /// <summary>
    /// Polls once a frame and returns normally on cancellation instead of throwing, so the task
    /// ends as completed and not as cancelled.
    /// </summary>
    private static async Task StayUntil(CancellationToken token)
    {
        while (!token.IsCancellationRequested) await Wait.NextFrame();
    }
}

public class MultishelfProcessTests : IDisposable
{
    private readonly CounterFixture _f = new();
    private readonly Station _wall;
    private readonly StationProcessMultishelf _multi;
    private readonly Station _s1;
    private readonly Station _s2;
    private readonly Station _s3;

    public MultishelfProcessTests()
    {
        SubShelfProcess.Journal.Clear();
        (_wall, _multi) = _f.Station<StationProcessMultishelf>("wall", stocks: new[] { (_f.A, 1), (_f.B, 1) });
        (_s1, _) = _f.Station<SubShelfProcess>("s1", stocks: (_f.A, 4));
        (_s2, _) = _f.Station<SubShelfProcess>("s2", stocks: (_f.B, 6));
        (_s3, _) = _f.Station<SubShelfProcess>("s3", stocks: new[] { (_f.A, 4), (_f.World.Any, 2) });
        // Both s1 and s3 stock A. With s1 listed first, A goes to s1 and s3 is left out.
        _multi.Stations.AddRange(new[] { _s1, _s2, _s3 });
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    private static SubShelfProcess Strategy(Station s) => (SubShelfProcess)s.Process!;

    [Fact]
    public void The_player_deposit_runs_every_stocking_sub_station_at_once_top_of_the_stack_first_and_ends_when_all_have()
    {
        // The last product listed is on top. Going down the stack, A finds s1, C finds nobody, B
        // finds s2, and the second A adds no further call.
        var player = _f.Player(_f.B, _f.A, _f.C, _f.A);

        _wall.ProcessPlayer(player, ProcessType.DEPOSIT);
        _f.Run(0.2f);

        Assert.Equal(new[] { "s1 DEPOSIT", "s2 DEPOSIT" }, SubShelfProcess.Journal);
        Assert.False(_wall.PlayerTask!.IsCompleted);
        // Both services share one token, so ending the player's visit stops them together.
        Assert.Equal(Strategy(_s1).PlayerTokens[0], Strategy(_s2).PlayerTokens[0]);
        _wall.ProcessPlayerEnd(player);
        // The strategies notice the cancellation on a later frame, so some time must pass before
        // the task is complete.
        _f.Run(0.1f);
        Assert.True(_wall.PlayerTask!.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(ProcessType.DEPOSIT, "c")]
    [InlineData(ProcessType.COLLECT, "a")]
    public void A_player_with_nothing_the_sub_stations_stock_or_asking_to_collect_is_not_served(ProcessType type, string carried)
    {
        var player = _f.Player(carried == "a" ? _f.A : _f.C);

        _wall.ProcessPlayer(player, type);

        // No frame has run, so a refused service must hand back a task that is already finished.
        Assert.True(_wall.PlayerTask!.IsCompletedSuccessfully);
        Assert.Empty(SubShelfProcess.Journal);
    }

    [Fact]
    public void The_first_sub_station_stocking_a_kind_is_the_one_found_and_a_wildcard_matches_only_a_wildcard_entry()
    {
        Assert.Same(_s1, _multi.GetStation(_f.A));
        Assert.Same(_s3, _multi.GetStation(_f.World.Any));
        // s3 has a wildcard entry, but it does not catch C: the lookup compares kinds exactly.
        Assert.Null(_multi.GetStation(_f.C));
    }

    [Fact]
    public void A_sub_station_without_a_level_yet_is_passed_over()
    {
        var unbuilt = new SceneObject("unbuilt").AddComponent<Station>();
        // Placed first so that the search meets the station without a definition before it reaches
        // s1.
        _multi.Stations.Insert(0, unbuilt);

        Assert.Same(_s1, _multi.GetStation(_f.A));
        var player = _f.Player(_f.A);
        _wall.ProcessPlayer(player, ProcessType.DEPOSIT);
        Assert.Equal(new[] { "s1 DEPOSIT" }, SubShelfProcess.Journal);
    }

    [Fact]
    public void A_collecting_worker_is_served_by_the_sub_station_of_its_first_line()
    {
        _f.Stock(_s1, _f.A, _f.A);
        _f.Stock(_s2, _f.B, _f.B, _f.B, _f.B, _f.B);
        var worker = _f.Worker();
        // The first line, four of B, picks s2, whose stock drops from 5 to 1. The line for A is
        // not served in this visit, so s1 keeps both of its products.
        worker.Order = CounterFixture.OrderOf((_f.B, 4), (_f.A, 1));

        _wall.AddToProcessQueue(worker, _f.CalledBack.Add, ProcessType.COLLECT);
        _f.Run(0.5f);

        Assert.Equal("b,b,b,b", CounterFixture.Kinds(worker.Carry!));
        Assert.Equal((2, 1), (_s1.Shelf!.Products.Count, _s2.Shelf!.Products.Count));
        Assert.Equal(new[] { worker }, _f.CalledBack);
    }

    [Fact]
    public void A_worker_whose_first_line_no_sub_station_stocks_collects_nothing()
    {
        _f.Stock(_s1, _f.A);
        var worker = _f.Worker();
        // s1 could serve the second line, but the choice rests on the first line alone.
        worker.Order = CounterFixture.OrderOf((_f.C, 1), (_f.A, 1));

        _wall.AddToProcessQueue(worker, _f.CalledBack.Add, ProcessType.COLLECT);
        _f.Run(0.2f);

        Assert.Equal(0, worker.Carry!.TotalProductCount);
        Assert.Equal(new[] { worker }, _f.CalledBack);
    }

    [Fact]
    public void A_depositing_worker_fills_both_sub_stations_at_the_same_time_and_keeps_what_none_stocks()
    {
        var worker = _f.Worker(_f.A, _f.B, _f.C, _f.A, _f.B);

        _wall.AddToProcessQueue(worker, _f.CalledBack.Add, ProcessType.DEPOSIT);
        // Checked before any frame runs: both shelves have taken their first product within the
        // call, so neither deposit waits for the other.
        Assert.Equal((1, 1), (_s1.Shelf!.Products.Count, _s2.Shelf!.Products.Count));
        _f.Run(0.5f);

        Assert.Equal((2, 2), (_s1.Shelf.Products.Count, _s2.Shelf.Products.Count));
        Assert.Empty(_s3.Shelf!.Products);
        Assert.Equal("c", CounterFixture.Kinds(worker.Carry!));
        Assert.Equal(new[] { worker }, _f.CalledBack);
    }
}
