/*
 * Tests the money pile: how an amount is drawn as stacks of bills, how money arrives and how it is
 * collected. xUnit creates the class anew for each case, so each one gets its own world with a
 * bill particle pool and fresh stats. Pile builds a pile and steps the world once so that its grid
 * exists. From there AddMoney changes the amount at once, while the stacks and the bubble follow
 * as the world runs, so tests of the look run it before checking.
 */
using System.Numerics;
using Engine;
using Game.Tests.Agents;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.Stations;

public class CashPileTests : IDisposable
{
    private readonly StationsFixture _f = new();

    public CashPileTests()
    {
        // the world's bill particles, pooled under their key
        var particle = SceneObject.Create(WorldParticle.POOL_KEY_BILL, _f.Templates.Transform);
        particle.AddComponent<WorldParticle>().PoolableConfig.instancesMax = 60;
        var pools = new SceneObject("Pools");
        pools.SetActive(false);
        pools.AddComponent<PoolerPart>().PoolDefinitions.Add(new PoolDefinition { templateObject = particle });
        pools.SetActive(true);
        // The collecting tests read the revenue from these stats, so they are set before the world
        // starts.
        _f.Level.Stats = new Stats();
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a pile while its object is inactive, so that grid, holder and starting money are all
    /// set before the component first runs. With bubble set, a hidden bubble is added as a child
    /// for the pile to find.
    /// </summary>
    private MoneyStack Pile(float money = 0f, int columns = 3, int rows = 3, string id = "cash_a", bool bubble = false)
    {
        var bill = SceneObject.Create("Bill", _f.Templates.Transform);
        SceneObject.Create("Mesh", bill.Transform).AddComponent<MeshRenderer>();
        var obj = SceneObject.Create("Pile", _f.Game.Transform);
        obj.SetActive(false);
        var pile = obj.AddComponent<MoneyStack>();
        pile.Id = id;
        pile.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        pile.BillTemplate = bill;
        pile.stack = new MoneyStack.Grid { x = columns, y = rows };
        pile.Money = money;
        pile.PositionOffset = new Vector3(0, 0.5f, 0);
        if (bubble) SceneObject.Create("Bubble", obj.Transform).AddComponent<WorldBubble>().SceneObject.SetActive(false);
        obj.SetActive(true);
        _f.Step();
        return pile;
    }

    /// <summary>
    /// A stack is one bill object stretched in Y, so its rounded Y scale is the number of bills; a
    /// hidden object counts as 0.
    /// </summary>
    private static int[] Heights(MoneyStack pile) =>
        pile.Bills.Select(b => b.SceneObject.ActiveSelf ? (int)MathF.Round(b.LocalScale.Y) : 0).ToArray();

    private int FlyingBills => SceneObject.FindAll<WorldParticle>().Count(p => p.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Each unit of money is one bill, dealt evenly over the 9 cells with the remainder going to
    /// the first ones: 20 = 9 × 2 + 2 gives two stacks of 3 and seven of 2. The display has a
    /// ceiling: 150 shows just 100 bills, 9 × 11 + 1.
    /// </summary>
    public static TheoryData<float, int[]> Amounts => new()
    {
        { 20f, new[] { 3, 3, 2, 2, 2, 2, 2, 2, 2 } },
        { 150f, new[] { 12, 11, 11, 11, 11, 11, 11, 11, 11 } },
        { 4f, new[] { 1, 1, 1, 1, 0, 0, 0, 0, 0 } },
        { 0f, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void A_pile_shows_its_amount_as_bill_stacks_filled_row_by_row_up_to_the_curves_end(float money, int[] heights)
    {
        var pile = Pile();
        pile.AddMoney(money, null);
        _f.Run(0.5f);

        Assert.Equal(heights, Heights(pile));
        // The texture repeats once per bill, so a stack of 3 looks like three bills and not like
        // one stretched bill.
        var tiling = pile.Bills[0].GetComponentInChildren<MeshRenderer>(true)!.Material.MainTextureScale;
        if (heights[0] > 0) Assert.Equal(new Vector2(1, heights[0]), tiling);
    }

    [Fact]
    public void The_grid_is_centred_on_the_holder_and_the_trigger_box_wraps_it()
    {
        var pile = Pile(columns: 3, rows: 2);
        var box = pile.GetComponent<BoxCollider>()!;

        Assert.Equal(6, pile.Bills.Count);
        // Cells are 0.4 apart in X and 0.24 in Z. Three columns therefore run from -0.4 to 0.4 and
        // two rows from -0.12 to 0.12, centred on the holder.
        Assert.Equal(new Vector3(-0.4f, 0, -0.12f), pile.Bills[0].LocalPosition);
        Assert.Equal(new Vector3(0.4f, 0, 0.12f), pile.Bills[5].LocalPosition);
        Assert.True(box.IsTrigger);
        // The box covers 3 × 0.4 = 1.2 by 2 × 0.24 = 0.48 plus 0.6 on each axis. It is 2 high with
        // its centre at 1, so it stands on the floor.
        Assert.Equal(new Vector3(0.6f + 1.2f, 2f, 0.6f + 0.48f), box.Size);
        Assert.Equal(new Vector3(0, 1, 0), box.Center);
    }

    [Fact]
    public void A_pile_without_cells_builds_no_bills_but_still_gets_its_trigger_box()
    {
        // 0 × 3 makes no cells; the money must still be kept and the trigger must exist, or the
        // pile could not be collected.
        var pile = Pile(columns: 0, rows: 3);
        pile.AddMoney(30f, null);
        _f.Step();

        Assert.Empty(pile.Bills);
        Assert.Equal(30f, pile.Money);
        Assert.True(pile.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void The_bubble_pops_in_on_top_of_the_highest_stack_while_money_lies_there_and_goes_when_collected()
    {
        var pile = Pile(bubble: true);
        var bubble = pile.Bubble!;
        Assert.False(bubble.SceneObject.ActiveSelf);
        pile.AddMoney(20f, null);
        _f.Run(1.5f);

        Assert.True(bubble.SceneObject.ActiveSelf);
        // The bubble's full size is 0.01. Its height is the pile's 0.5 offset plus 0.08 for each
        // bill of the tallest stack, 0.74 in all.
        Assert.Equal(0.01f, bubble.Transform.LocalScale.X, 4);
        // the highest stacks are 3 bills high
        Assert.Equal(0.5f + 3 * 0.08f, bubble.Transform.LocalPosition.Y, 3);

        pile.CollectMoney();
        _f.Run(1f);
        Assert.False(bubble.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pile_without_a_holder_keeps_its_own_look_and_shows_no_bills()
    {
        // Built by hand because Pile sets a holder, and this case needs one missing.
        var obj = SceneObject.Create("Bare pile", _f.Game.Transform);
        var plate = SceneObject.Create("Plate", obj.Transform);
        var pile = obj.AddComponent<MoneyStack>();
        pile.BillTemplate = SceneObject.Create("Bill", _f.Templates.Transform);
        _f.Step();
        pile.AddMoney(12f, null);
        _f.Step();

        Assert.True(plate.IsAlive());
        Assert.Empty(pile.Bills);
        Assert.Equal(12f, pile.Money);
    }

    [Fact]
    public void A_restored_amount_set_before_the_first_run_is_shown_once_the_grid_is_built()
    {
        // The 9 is set before the grid exists, so the first build has to draw it without an
        // AddMoney call: one bill in each of the 9 cells.
        var pile = Pile(money: 9f);
        _f.Run(0.5f);

        Assert.Equal(Enumerable.Repeat(1, 9), Heights(pile));
    }

    /// <summary>
    /// The number of flying bills grows far more slowly than the amount, 2 for 5 and 10 for 100,
    /// and even 0.2 sends one.
    /// </summary>
    [Theory]
    [InlineData(5f, 2)]
    [InlineData(100f, 10)]
    [InlineData(1f, 1)]
    [InlineData(0.2f, 1)]
    public void Money_earned_at_a_source_flies_bills_from_it_and_is_on_the_pile_at_once(float amount, int bills)
    {
        var pile = Pile();
        var source = SceneObject.Create("Guest").Transform;
        pile.AddMoney(amount, source);

        // No step comes in between: the amount must not wait for the bills to land.
        Assert.Equal(amount, pile.Money);
        Assert.Equal(bills, FlyingBills);
    }

    /// <summary>
    /// NaN is listed because it fails every comparison, so a plain "less than zero" check would let
    /// it through and spoil the total.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Nothing_lands_on_the_pile_for_no_money(float amount)
    {
        var pile = Pile(money: 2f);
        pile.AddMoney(amount, SceneObject.Create("Guest").Transform);

        Assert.Equal(2f, pile.Money);
        Assert.Equal(0, FlyingBills);
    }

    /// <summary>
    /// The cash receives the exact amount, while the statistics and the analytics event use whole
    /// numbers: 37.6 counts as 38 and 0.3 as 0. Coins follow their own scale, with at least one for
    /// 0.3 and 10 for both 37.6 and 50.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 2, 2)]
    [InlineData(0.3f, 1, 0)]
    [InlineData(10f, 5, 10)]
    [InlineData(5f, 4, 5)]
    [InlineData(50f, 10, 50)]
    [InlineData(37.6f, 10, 38)]
    public void Collecting_adds_the_pile_to_the_cash_counts_the_whole_revenue_flies_coins_and_reports_the_gain(float money, int coins, int revenue)
    {
        var statistic = new StatDef { Name = "collected" };
        var pile = Pile(money: money);
        pile.StatRevenueCollected = statistic;
        var collected = 0;
        pile.OnCollected.AddListener(() => collected++);
        pile.CollectMoney();
        _f.Run(1f);

        Assert.Equal(coins, MoneyStack.CoinCount(money));
        Assert.Equal(money, _f.Level.ResourceCash!.Amount, 3);
        // The default covers a stat that has no entry yet, which reads as 0.
        Assert.Equal(revenue, _f.Level.Stats.StatsDict.GetValueOrDefault(Stats.StatType.REVENUE_COLLECTED));
        Assert.Equal(revenue, statistic.valueInt);
        var gain = Assert.Single(_f.Analytics.Events, e => e.Name == "CurrencyGain");
        Assert.Equal(revenue.ToString(), gain["Amount"]);
        Assert.Equal("cash_a", gain["GainId"]);
        Assert.Equal("moneyStack", gain["GainType"]);
        Assert.Equal(0f, pile.Money);
        Assert.Equal(1, collected);
        Assert.All(pile.Bills, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_player_standing_in_a_pile_collects_each_new_payment_and_an_empty_pile_ignores_the_touch()
    {
        var pile = Pile();
        var collected = 0;
        pile.OnCollected.AddListener(() => collected++);
        var player = new SceneObject("Player");
        // The player is placed inside the trigger box before there is money, so the first touch
        // meets an empty pile and must neither fire the event nor report a gain.
        player.Transform.Position = pile.Transform.Position + new Vector3(0, 0.5f, 0);
        player.AddComponent<SphereCollider>();
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<Player>();
        _f.Run(0.5f);
        Assert.Equal(0, collected);
        Assert.DoesNotContain(_f.Analytics.Events, e => e.Name == "CurrencyGain");

        // The player does not leave or re-enter, so each payment has to be collected while they
        // stand there: two payments, two collections, 4 + 6 = 10 in cash.
        pile.AddMoney(4f, null);
        _f.Run(0.1f);
        pile.AddMoney(6f, null);
        _f.Run(0.1f);

        Assert.Equal(2, collected);
        Assert.Equal(10f, _f.Level.ResourceCash!.Amount, 3);
        Assert.Equal(0f, pile.Money);
    }

    [Fact]
    public void Another_body_walking_into_a_pile_leaves_the_money_lying()
    {
        var pile = Pile(money: 7f);
        // The same body as the player in the test above but without the Player component, which is
        // what decides who may collect.
        var walker = new SceneObject("Guest");
        walker.Transform.Position = pile.Transform.Position + new Vector3(0, 0.5f, 0);
        walker.AddComponent<SphereCollider>();
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        _f.Run(0.5f);

        Assert.Equal(7f, pile.Money);
    }
}
