/*
 * Checks how boosts change a station's stock size, production time and cool-down, and when it
 * reports that boosting begins and ends. Each test owns a fixture world, builds one desk in it
 * through Stocked, adds boosts under an owner and reads the station's computed values. Removal
 * goes by owner, either on the station or through the manager.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class StationBoostTests
{
    private static readonly ProductDef Papers = new() { Name = "papers" };

    /// <summary>
    /// Starts the world before returning, so boosts are added to a running station. The caller
    /// keeps the world and disposes it.
    /// </summary>
    private static Station Stocked(StationsFixture world, int stock, float productionTime = 4f, float coolDown = 2f)
    {
        var level = new StationLevel
        {
            Model = world.Model("Model"),
            ProductionTime = productionTime,
            ProductionCoolDown = coolDown,
            Stocks = new List<ProductEntity> { new() { Product = Papers, Amount = stock } },
        };
        var station = world.Station("desk", StationsFixture.Def(level));
        world.Start();
        return station;
    }

    /// <summary>
    /// 3 x 1.5 = 4.5 becomes 4 and 5 x 1.5 = 7.5 becomes 8, the even neighbour each time. Two
    /// factors multiply: 5 x 1.5 x 2 = 15.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1.5f, 2f }, 15)]
    [InlineData(3, new[] { 1.5f }, 4)]
    [InlineData(5, new[] { 1.5f }, 8)]
    [InlineData(5, new float[0], 5)]
    public void Boosts_multiply_the_stock_and_the_result_rounds_half_to_even(int stock, float[] factors, int expected)
    {
        using var world = new StationsFixture();
        var station = Stocked(world, stock);
        foreach (var factor in factors) station.AddBoost(new StationBoostDef { StockSizeFactor = factor }, "quest");

        Assert.Equal(expected, station.GetStockCount(Papers));
        Assert.Equal(expected, station.GetTotalStockCount());
    }

    [Fact]
    public void Boosts_multiply_the_production_time_and_the_cool_down_until_their_owner_removes_them()
    {
        using var world = new StationsFixture();
        var station = Stocked(world, 5, productionTime: 4f, coolDown: 2f);
        var quest = new object();
        station.AddBoost(new StationBoostDef { ProductionTimeFactor = 0.5f, ProductionCoolDownFactor = 0.5f }, quest);
        station.AddBoost(new StationBoostDef { ProductionTimeFactor = 0.5f }, "other");

        // 4 x 0.5 x 0.5 = 1 and 2 x 0.5 = 1. Once the quest's boost is gone, the other still
        // halves the production time to 2, while the cool-down returns to its full 2.
        Assert.Equal(1f, station.ProductionTime);
        Assert.Equal(1f, station.ProductionCoolDown);

        world.Manager.RemoveAllBoosts(quest);
        Assert.Equal(2f, station.ProductionTime);
        Assert.Equal(2f, station.ProductionCoolDown);
    }

    [Fact]
    public void Begin_and_end_are_raised_when_the_list_fills_and_each_time_a_removal_leaves_it_empty()
    {
        using var world = new StationsFixture();
        var station = Stocked(world, 5);
        var begins = 0;
        var ends = 0;
        station.Model!.OnBoostBegin.AddListener(() => begins++);
        station.Model.OnBoostEnd.AddListener(() => ends++);

        // Removing from a list that was never filled must raise no end.
        station.RemoveBoosts("never");
        Assert.Equal((0, 0), (begins, ends));

        var boost = new StationBoostDef();
        station.AddBoost(boost, "a");
        station.AddBoost(boost, "a");
        station.RemoveBoosts("a");
        station.RemoveBoosts("a");

        // The second add finds the list already filled and begins nothing, so begins and ends need
        // not pair up; a listener must not count on one end per begin.
        Assert.Equal((1, 2), (begins, ends));
        Assert.Equal(1, world.Logs.Messages().Count(m => m == "Begin boost"));
        Assert.Equal(2, world.Logs.Messages().Count(m => m == "End boost"));
    }
}
