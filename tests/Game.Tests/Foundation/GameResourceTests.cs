/*
 * Covers the rules of a resource amount by itself, without an engine host: spending, conditional
 * sets, clamping, whole values and change events. Make returns a resource together with a list
 * that records the amount at each change event, so a test can check the value and how often
 * listeners were told.
 */
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class GameResourceTests
{
    private static (GameResource Resource, List<float> Changes) Make(float amount)
    {
        var resource = new GameResource { amount = amount };
        var changes = new List<float>();
        // Subscribed after the starting amount is set, so the list begins empty.
        resource.OnChanged.AddListener(r => changes.Add(r.amount));
        return (resource, changes);
    }

    [Fact]
    public void Spending_more_than_there_is_is_refused()
    {
        var (r, changes) = Make(3);
        Assert.False(r.Spend(5));
        Assert.False(r.Spend(-1));
        Assert.True(r.Spend(3));
        Assert.Equal(0, r.amount);
        // A single entry: the two refused spends, one too large and one negative, raise no event.
        Assert.Equal(new[] { 0f }, changes);
    }

    /// <summary>
    /// The comparison is strict, as an equal 5 fails IF_LOWER. A refused set keeps the amount and
    /// stays silent even when asked to notify.
    /// </summary>
    [Theory]
    [InlineData(2f, GameResource.Condition.IF_HIGHER, true, false, 5f, 0)]
    [InlineData(5f, GameResource.Condition.IF_LOWER, false, true, 5f, 0)]
    [InlineData(7f, GameResource.Condition.IF_LOWER, true, false, 5f, 0)]
    [InlineData(1f, GameResource.Condition.OVERRIDE, true, true, 1f, 1)]
    public void Conditional_sets(float value, GameResource.Condition condition, bool notify, bool passed, float after, int raised)
    {
        var (r, changes) = Make(5);
        Assert.Equal(passed, r.SetAmount(value, condition, notify));
        Assert.Equal(after, r.amount);
        Assert.Equal(raised, changes.Count);
    }

    [Fact]
    public void Bounded_resources_clamp_and_report_their_fill()
    {
        var r = new GameResource { useMinMax = true, min = 0, max = 10 };
        // 0 + 15 is held at 10 and 10 - 25 at 0, so the fill goes from 1 to 0.
        r.AddAmount(15);
        Assert.Equal((10f, 1f), (r.amount, r.Percent));
        r.AddAmount(-25);
        Assert.Equal((0f, 0f), (r.amount, r.Percent));
        // Without bounds there is no range to measure against, and the fill reads 0.
        Assert.Equal(0f, new GameResource { amount = 5 }.Percent);
    }

    /// <summary>
    /// Rounding down would turn -2.9 into -3; the fraction is dropped instead.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    public void Whole_amounts_truncate_towards_zero(float amount, int expected) =>
        Assert.Equal(expected, new GameResource { amount = amount }.amountInt);

    [Fact]
    public void Destroy_drops_every_listener()
    {
        var (r, changes) = Make(1);
        r.Destroy();
        r.DispatchChange();
        Assert.Empty(changes);
    }
}
