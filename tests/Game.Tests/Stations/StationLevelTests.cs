/*
 * Checks the rules that station definitions and levels apply to their own data: level by number,
 * which agents may act, which products are taken and how many fit. No world is started; each test
 * builds the records it needs and asks them directly.
 */
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class StationLevelTests
{
    private static readonly ProductDef Papers = new() { Name = "papers" };
    private static readonly ProductDef Stamps = new() { Name = "stamps" };

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    public void A_level_number_is_clamped_to_the_authored_levels(int asked, int expected)
    {
        // Three levels make 2 the highest index, so 7 gives 2 and -3 gives 0. The records hold
        // equal values, which is why the check below compares references.
        var levels = new[] { new StationLevel(), new StationLevel(), new StationLevel() };
        var def = StationsFixture.Def(levels);

        Assert.Same(levels[expected], def.GetLevel(asked));
        Assert.Equal(3, def.LevelCount);
    }

    [Fact]
    public void A_definition_without_levels_has_none()
    {
        // A list that was never set and an empty one both give null, whatever number is asked for:
        // with no levels there is no index to clamp to.
        Assert.Null(new StationDef().GetLevel(0));
        Assert.Null(new StationDef { Lvls = new List<StationLevel>() }.GetLevel(2));
        Assert.Equal(0, new StationDef().LevelCount);
        Assert.False(new StationDef().HasTag(new StationTag()));
    }

    [Theory]
    [InlineData(AgentType.PLAYER | AgentType.GUEST, AgentType.PLAYER, true)]
    [InlineData(AgentType.PLAYER | AgentType.GUEST, AgentType.GUEST, true)]
    [InlineData(AgentType.PLAYER | AgentType.GUEST, AgentType.NONE, true)]
    [InlineData(AgentType.PLAYER | AgentType.GUEST, AgentType.WORKER, false)]
    [InlineData(AgentType.PLAYER | AgentType.GUEST, AgentType.PLAYER | AgentType.WORKER, false)]
    [InlineData(AgentType.ANY, AgentType.WORKER, true)]
    [InlineData(AgentType.NONE, AgentType.NONE, true)]
    [InlineData(AgentType.NONE, AgentType.PLAYER, false)]
    public void A_mask_allows_a_kind_only_when_it_holds_every_bit_of_it(AgentType mask, AgentType kind, bool allowed)
    {
        // One mask serves both permissions, as the same rule holds for each. PLAYER and GUEST
        // against PLAYER and WORKER share only PLAYER, so the answer is no. NONE has no bits to
        // miss and passes even an empty mask.
        var level = new StationLevel { ActionEnabledFor = mask, PickupEnabledFor = mask };

        Assert.Equal(allowed, level.CanAction(kind));
        Assert.Equal(allowed, level.CanPickup(kind));
    }

    [Fact]
    public void Pick_up_and_drop_look_at_the_stocked_kinds_unless_the_kind_is_none_or_the_wildcard()
    {
        var any = new ProductDef { Name = "any", IsAny = true };
        var level = new StationLevel
        {
            PickupEnabledFor = AgentType.PLAYER | AgentType.WORKER,
            DropEnabledFor = AgentType.WORKER,
            Stocks = new List<ProductEntity> { new() { Product = Papers, Amount = 4 } },
        };

        // Both conditions must hold: the guest fails on the mask although papers are stocked, and
        // stamps fail on the stock although the worker is allowed.
        Assert.False(level.CanPickup(Papers, AgentType.GUEST));
        Assert.True(level.CanPickup(Papers, AgentType.WORKER));
        Assert.False(level.CanPickup(Stamps, AgentType.WORKER));
        // Null and the wildcard skip the stock check and leave only the mask to decide.
        Assert.True(level.CanDrop(null, AgentType.WORKER));
        Assert.True(level.CanDrop(any, AgentType.WORKER));
        Assert.False(level.CanDrop(Stamps, AgentType.WORKER));
        // The wildcard passes even on a level whose Stocks were never set.
        Assert.True(new StationLevel { PickupEnabledFor = AgentType.PLAYER }.CanPickup(any, AgentType.PLAYER));
        Assert.True(level.Accepts(Papers));
        Assert.False(level.Accepts(Stamps));
        // Here the wildcard is the stocked kind, and then a kind not listed by name is accepted.
        Assert.True(new StationLevel { Stocks = new List<ProductEntity> { new() { Product = any, Amount = 1 } } }.Accepts(Stamps));
    }

    [Fact]
    public void Capacity_is_the_stock_of_the_kind_and_zero_for_kinds_not_stocked()
    {
        var level = new StationLevel
        {
            Stocks = new List<ProductEntity> { new() { Product = Papers, Amount = 3 }, new() { Product = Stamps, Amount = 2 } },
        };

        // The total adds up the kinds, 3 + 2 = 5. Unknown and null kinds count as 0 and do not
        // throw.
        Assert.Equal(5, level.GetTotalCapacity());
        Assert.Equal(3, level.GetCapacity(Papers));
        Assert.Equal(0, level.GetCapacity(new ProductDef { Name = "ballots" }));
        Assert.Equal(0, level.GetCapacity(null));
    }
}
