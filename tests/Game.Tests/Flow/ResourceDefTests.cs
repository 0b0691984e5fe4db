/*
 * Exercises the amount changes of ResourceDef and the event that reports them. The Resource helper
 * pairs a resource with a list filled by an OnChanged listener, and the tests then compare the
 * final amount with what was announced.
 */
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class ResourceDefTests
{
    private static (ResourceDef Resource, List<string> Events) Resource(float amount)
    {
        var resource = new ResourceDef { Amount = amount };
        var events = new List<string>();
        // The listener reads the resource when the event fires, so an entry such as "ADD 0" shows
        // that operation and amount were already updated by then.
        resource.OnChanged.AddListener((animate, delay) => events.Add($"{resource.lastOperation} {resource.Amount}"));
        return (resource, events);
    }

    /// <summary>
    /// Add stops at zero (3 - 5 gives 0), while Set stores -5 as given. Finish keeps 7 yet still
    /// announces.
    /// </summary>
    [Theory]
    [InlineData("add", 3f, -5f, 0f, "ADD 0")]
    [InlineData("set", 3f, -5f, -5f, "SET -5")]
    [InlineData("progressive", 4f, 10f, 0f, "REMOVE 0")]
    [InlineData("progressive", 0f, 10f, 0f, "REMOVE 0")]
    [InlineData("finish", 7f, 0f, 7f, "ADD 7")]
    public void Operations_change_the_amount_and_always_announce(string operation, float start, float amount, float end, string announced)
    {
        var (resource, events) = Resource(start);

        switch (operation)
        {
            case "add": resource.Add(amount, false, 0f); break;
            case "set": resource.Set(amount, false, 0f); break;
            // Both rows ask for 10, more than is held, so the amount returned equals the start.
            case "progressive": Assert.Equal(start, resource.SpendProgressive(amount, false, 0f)); break;
            case "finish": resource.Finish(false, 0f); break;
        }

        Assert.Equal(end, resource.Amount);
        Assert.Equal(new[] { announced }, events);
    }

    [Theory]
    [InlineData(4f, false, 4f)]
    [InlineData(5f, true, 0f)]
    public void Spending_more_than_there_is_is_refused_without_an_event(float start, bool success, float end)
    {
        var (resource, events) = Resource(start);
        var calls = new List<string>();
        resource.OnChanged.AddListener((_, _) => calls.Add("changed"));

        resource.Spend(5f, ok => calls.Add($"callback {ok}"), false, 0f);

        Assert.Equal(end, resource.Amount);
        // The callback must run before the change event.
        Assert.Equal(success ? new[] { "callback True", "changed" } : new[] { "callback False" }, calls);
        Assert.Equal(success ? 1 : 0, events.Count);
    }

    [Fact]
    public void The_whole_amount_rounds_down() => Assert.Equal(2, new ResourceDef { Amount = 2.99f }.AmountInt);
}
