/*
 * Runs producing stations on simulated time and checks what they take, make and announce. Each
 * test builds its own ProducerFixture, sets the producer's links, starts the world, then
 * alternates Fill and Run and compares shelf counts. Most of the reasoning is in the timing: a
 * cycle lasts the production time plus the cool-down, and the run lengths are chosen to stop
 * between two expected events. The tests cover the plain producer with its feeders, the selling
 * producer that converts products from its own shelf, and a placeholder that makes nothing.
 */
using Engine;
using Vantrel.Idle;
using static Game.Tests.Stations.ProducerFixture;

namespace Game.Tests.Stations;

public class ProducerTests
{
    [Fact]
    public void A_producer_without_inputs_makes_one_product_per_cycle_counts_it_and_skips_cycles_while_its_shelf_is_full()
    {
        using var f = new ProducerFixture();
        // One cycle takes 1 s plus 0.5 s of cool-down, so products are due at about 1, 2.5 and 4
        // s. The checks at 1.1 s and 2.6 s fall just after the first two.
        var station = f.Producer<StationProduceProduct>("printer", time: 1f, stock: 3, inputs: null, out var producer, coolDown: 0.5f);
        var counter = new StatCounter { Name = "made" };
        producer.ProductionCounter = counter;
        f.Start();

        f.Run(1.1f);
        Assert.Equal(1, Count(station, f.Out));
        f.Run(1.5f);
        Assert.Equal(2, Count(station, f.Out));
        f.Run(10f);

        // The long run had time for more cycles than the shelf has room for. The counter also
        // stops at 3, so a skipped cycle is not counted.
        Assert.Equal((3, 3), (Count(station, f.Out), counter.Amount));
        station.Shelf!.RemoveProduct(f.Out);
        // 3.1 s is longer than two full periods, so one whole cycle fits wherever the skipped one
        // stood when room appeared.
        f.Run(3.1f);
        Assert.Equal(3, Count(station, f.Out));
    }

    [Fact]
    public void Missing_inputs_are_collected_pass_by_pass_and_what_was_taken_is_not_taken_again()
    {
        using var f = new ProducerFixture();
        var feeder = f.Shelf("tray", (f.A, 5), (f.B, 5));
        var station = f.Producer<StationProduceProduct>("press", time: 0.5f, stock: 5, ProducerFixture.Needs((f.A, 2), (f.B, 1)), out var producer,
            coolDown: 5f);
        producer.InputStations.Add(feeder);
        f.Start();
        f.Fill(feeder, f.A, 1);

        f.Run(1f);
        // The feeder's single A has been taken although the set is incomplete, and nothing is made
        // yet.
        Assert.Equal((0, 0, 0), (Count(feeder, f.A), Count(feeder, f.B), Count(station, f.Out)));
        var bubble = f.Bubble(station);
        Assert.True(bubble.SceneObject.ActiveSelf);
        // The bubble counts units over all kinds: 1 held out of 2 A plus 1 B.
        Assert.Equal("1 / 3", bubble.resourcesText!.Value);

        f.Fill(feeder, f.A, 3);
        f.Fill(feeder, f.B, 2);
        f.Run(1.2f);

        // Only the second A and one B were still needed.
        Assert.Equal((2, 1, 1), (Count(feeder, f.A), Count(feeder, f.B), Count(station, f.Out)));
        Assert.False(bubble.resources!.ActiveSelf);
    }

    [Fact]
    public void Inputs_come_from_the_feeder_holding_most_and_the_first_listed_of_equals()
    {
        using var f = new ProducerFixture();
        var first = f.Shelf("first", (f.A, 9));
        var second = f.Shelf("second", (f.A, 9));
        var refuses = f.Shelf("refuses", (f.B, 9));
        var station = f.Producer<StationProduceProduct>("press", time: 0.2f, stock: 5, ProducerFixture.Needs((f.A, 3)), out var producer, coolDown: 5f);
        // The station that does not stock A is listed first, so it has to be passed over and not
        // simply tried.
        producer.InputStations.AddRange(new[] { refuses, first, second });
        f.Start();
        f.Fill(first, f.A, 3);
        f.Fill(second, f.A, 5);

        Assert.Same(second, producer.GetInputStationWithProduct(f.A));
        f.Run(0.9f);

        // The feeder is chosen anew for each unit. From 3 and 5, two units come from second,
        // leaving 3 and 3; the tie goes to first, which ends at 2.
        Assert.Equal((2, 3, 1), (Count(first, f.A), Count(second, f.A), Count(station, f.Out)));
        // A producer without any input stations answers null instead of failing.
        Assert.Null(new StationProduceProduct().GetInputStationWithProduct(f.A));
    }

    [Fact]
    public void An_output_override_fills_the_other_station_and_its_stocks_decide_acceptance_and_fullness()
    {
        using var f = new ProducerFixture();
        var counter = f.Shelf("counter", (f.Out, 2));
        var station = f.Producer<StationProduceProduct>("machine", time: 0.5f, stock: 0, inputs: null, out var producer);
        // The station's own shelf has no room for Out, so production can go on only if the
        // counter's two places are what is checked.
        producer.StationOutputOverride = counter;
        f.Start();

        f.Run(5f);

        Assert.Equal((2, 0), (Count(counter, f.Out), Count(station, f.Out)));
    }

    [Theory]
    [InlineData(false, "press (Station): No Production Item defined")]
    [InlineData(true, "press (Station) is producing item out, but shelf does not accept it")]
    public void A_unit_the_level_cannot_make_is_logged_and_skipped_for_a_whole_cycle(bool hasOutput, string warning)
    {
        using var f = new ProducerFixture();
        var elsewhere = f.Shelf("elsewhere", (f.A, 3));
        var station = f.Producer<StationProduceProduct>("press", time: 1f, stock: 3, inputs: null, out var producer,
            outputs: hasOutput ? null : new List<ProductEntity>());
        // This shelf stocks A and not Out, which leads to the second warning.
        if (hasOutput) producer.StationOutputOverride = elsewhere;
        f.Start();

        f.Run(2.5f);

        // Warnings come at the start of a cycle, at about 0, 1 and 2 s, which makes three in 2.5
        // s. A failed unit therefore still uses up its full second.
        Assert.Equal(3, f.World.Logs.Messages(LogLevel.Warning).Count(m => m.Contains(warning)));
        Assert.Equal(0, Count(elsewhere, f.Out) + Count(station, f.Out));
    }

    [Fact]
    public void A_selling_producer_turns_its_top_product_into_the_entrys_amount_of_outputs_at_once()
    {
        using var f = new ProducerFixture();
        var counter = f.Shelf("counter", (f.Out, 9));
        // For a selling producer an entry's amount is what one input yields, not how many are
        // needed: one A gives 3 Out, one B gives none.
        var station = f.Producer<StationProduceSell>("exchange", time: 0.5f, stock: 0, ProducerFixture.Needs((f.A, 3), (f.B, 0)), out var seller,
            extraStocks: new[] { (f.A, 3), (f.B, 3) });
        seller.StationOutputOverride = counter;
        f.Start();
        // B goes in first so that A lies on top and is converted in the first cycle.
        f.Fill(station, f.B, 1);
        f.Fill(station, f.A, 1);
        var added = new List<float>();
        counter.Shelf!.OnShelfChanged.AddListener(() => added.Add(Time.Now));

        f.Run(0.6f);
        Assert.Equal((0, 3), (Count(station, f.A), Count(counter, f.Out)));
        // Three shelf changes sharing one time prove the outputs arrived together. With differing
        // times the -1 makes the assertion fail.
        Assert.Equal(3, added.Distinct().Count() == 1 ? added.Count : -1);
        f.Run(1f);

        // An input whose entry makes nothing is used up all the same.
        Assert.Equal((0, 0, 3), (Count(station, f.A), Count(station, f.B), Count(counter, f.Out)));
    }

    [Fact]
    public void A_selling_producer_leaves_a_wildcard_on_top_of_its_shelf()
    {
        using var f = new ProducerFixture();
        var station = f.Producer<StationProduceSell>("exchange", time: 0.2f, stock: 9, ProducerFixture.Needs((f.A, 1)), out _,
            extraStocks: new[] { (f.World.Any, 3) });
        f.Start();
        f.Fill(station, f.A, 1);
        // The wildcard covers a sellable A. Both must remain, so the producer does not reach below
        // the top product.
        f.Fill(station, f.World.Any, 1);

        f.Run(2f);

        Assert.Equal(2, station.Shelf!.Products.Count);
        Assert.Same(f.World.Any, station.Shelf.GetTopProduct(null)!.Definition);
        Assert.Equal(0, Count(station, f.Out));
    }

    /// <summary>
    /// The announcement comes 0.2 s before the end of production: at 0.5 - 0.2 = 0.3 s in the slow
    /// case. A production of 0.1 s is shorter than that lead, so it is announced at once.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.5f, 0.3f)]
    public void A_selling_producer_announces_each_item_a_fifth_of_a_second_ahead_or_at_once_when_quicker(float time, float announcedAfter)
    {
        using var f = new ProducerFixture();
        var station = f.Producer<StationProduceSell>("exchange", time: time, stock: 9, ProducerFixture.Needs((f.A, 1)), out _,
            coolDown: 5f, extraStocks: new[] { (f.A, 3) });
        f.Start();
        var heard = new List<(float at, float offset)>();
        station.Model!.OnProduceItem.AddListener(offset => heard.Add((Time.Now, offset)));
        f.Fill(station, f.A, 1);
        var start = Time.Now;

        f.Run(time + 0.1f);

        var (at, offset) = Assert.Single(heard);
        Assert.Equal(0.2f, offset);
        // The extra 0.05 s allows for the event falling on a frame rather than on the exact
        // moment.
        Assert.InRange(at - start, announcedAfter, announcedAfter + 0.05f);
    }

    [Fact]
    public async Task The_placeholder_producer_ends_every_cycle_at_once_so_the_station_keeps_its_pace()
    {
        using var f = new ProducerFixture();
        var station = f.Producer<StationProduceIRS>("office", time: 1f, stock: 3, inputs: null, out var producer, coolDown: 1f);
        f.Start();

        var unit = producer.Process(station, 1f);

        // Checked before any frame runs, so the unit has to finish inside the call and not after
        // its 1 s production time.
        Assert.True(unit.IsCompletedSuccessfully);
        Assert.True(await unit);
        f.Run(5f);
        Assert.Equal(0, Count(station, f.Out));
    }
}
