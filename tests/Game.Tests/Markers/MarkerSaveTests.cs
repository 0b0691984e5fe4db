using Vantrel.Idle;

namespace Game.Tests.Markers;

public class MarkerSaveTests
{
    // saved level and paid amount, then: level after the world starts, paid amount written back.
    [Theory]
    [InlineData(0, 0f, 0, 0f)]
    [InlineData(0, 12.5f, 0, 12.5f)]
    [InlineData(0, 29.99f, 0, 29.99f)]
    [InlineData(0, 30f, 1, 0f)]
    [InlineData(0, 45f, 1, 0f)]
    [InlineData(1, 79f, 1, 79f)]
    [InlineData(1, 80f, 2, 0f)]
    public void A_markers_paid_amount_round_trips_and_a_paid_up_record_levels_the_station_at_once(int level, float paid, int levelAfter, float paidAfter)
    {
        using var f = new MarkerFixture(price: 30, nextPrice: 80, saved: new SaveStation { level = level, progress = paid, timeUpgraded = 3f });
        f.World.Step();

        var written = new SaveDataWorld();
        f.World.Manager.SavePopulate(written);

        Assert.Equal(levelAfter, f.Station.Level);
        var record = Assert.Single(written.Stations!);
        Assert.Equal((levelAfter, paidAfter), (record.level, record.progress));
    }

    [Fact]
    public void A_payment_cut_short_is_kept_by_the_next_save()
    {
        var written = new SaveDataWorld();
        // One world at a time: the world controller is one per process, so the first must be gone before the next starts.
        using (var f = new MarkerFixture(price: 30, cash: 10f))
        {
            f.WaitOutEntryGuard();
            f.StandOn();
            f.Run(1.5f);
            f.World.Manager.SavePopulate(written);
        }

        Assert.Equal(10f, written.Stations![0].progress, 2);
        using var again = new MarkerFixture(price: 30, saved: written.Stations[0]);
        Assert.Equal(20f, again.Station.MoneyLeftToUpgrade, 2);
    }
}
