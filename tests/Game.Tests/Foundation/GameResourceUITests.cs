/*
 * Tests a resource counter assembled by hand from a label, a progress bar, an icon and a particle
 * holder. Init binds it to the shared resource, after which changes to that resource, AnimateFrom
 * and the flying items drive what it shows. The tests advance the host's clock and read the label,
 * the bar's anchors or the flying item's transform. The last two check that the binding ends with
 * the counter, since the resource can outlive it.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

/// <summary>
/// Adds nothing to its base; it gives the flying item a poolable component that the test can find
/// and cast to.
/// </summary>
public class Coin : PoolableUI
{
}

public class GameResourceUITests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly GameResourceUI _counter;
    /// <summary>
    /// Bounds of 0 to 100 let an amount read directly as a percentage of the bar.
    /// </summary>
    private readonly GameResource _resource = new() { useMinMax = true, min = 0, max = 100 };

    public GameResourceUITests()
    {
        var root = SceneObject.CreateUI("Counter");
        // Kept inactive until the references are wired, so that the counter does not start up half
        // built.
        root.SetActive(false);
        _counter = root.AddComponent<GameResourceUI>();
        _counter.useText = true;
        _counter.text = SceneObject.CreateUI("Label", root.Transform).AddComponent<Text>();
        _counter.useProgress = true;
        _counter.progressBar = SceneObject.CreateUI("Bar", root.Transform).RectTransform;
        _counter.icon = SceneObject.CreateUI("Icon", root.Transform).AddComponent<Image>();
        _counter.icon.Transform.Position = new Vector3(500, 900, 0);
        _counter.ParticleHolder = SceneObject.CreateUI("Particles", root.Transform).Transform;
        root.SetActive(true);
    }

    public void Dispose() => _f.Dispose();

    private string Label => _counter.text!.Value;

    [Theory]
    [InlineData(0f, "")]
    [InlineData(1234.6f, "1235")]
    public void The_default_format_shows_the_nearest_whole_number_and_nothing_for_zero(float amount, string expected)
    {
        // Turned off because 1234.6 lies above the upper bound of 100.
        _resource.useMinMax = false;
        _resource.amount = amount;
        _counter.Init(_resource);
        Assert.Equal(expected, Label);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_bar_fills_from_the_side_its_pivot_is_on(float pivotX)
    {
        // An amount of 25 fills a quarter. With the pivot on the left the right anchor moves to
        // 0.25; with the pivot on the right the left anchor moves to 1 - 0.25 = 0.75.
        _counter.progressBar!.Pivot = new Vector2(pivotX, 0.5f);
        _counter.progressBar.AnchorMin = Vector2.Zero;
        _counter.progressBar.AnchorMax = Vector2.One;
        _resource.amount = 25;
        _counter.Init(_resource);
        var bar = _counter.progressBar;
        Assert.Equal(pivotX <= 0.5f ? new Vector2(0.25f, 1) : Vector2.One, bar.AnchorMax);
        Assert.Equal(pivotX <= 0.5f ? Vector2.Zero : new Vector2(0.75f, 0), bar.AnchorMin);
    }

    [Fact]
    public void Counting_runs_from_the_given_amount_to_the_resource_and_stops_at_a_change()
    {
        _resource.amount = 50;
        _counter.Init(_resource);
        _counter.AnimateFrom(10, 0f, 1f);
        Assert.Equal("10", Label);
        _f.Host.Run(0.5f);
        var middle = int.Parse(Label);
        // Both end values are excluded, which proves the label is on its way without fixing the
        // easing.
        Assert.InRange(middle, 11, 49);
        _f.Host.Run(0.6f);
        Assert.Equal("50", Label);

        _counter.AnimateFrom(0, 0f, 1f);
        _f.Host.Run(0.2f);
        // Changes the resource 0.2 seconds into the second count. The label must end at 50 + 10 =
        // 60, so the running count may not later write its old target of 50.
        _resource.AddAmount(10);
        _f.Host.Run(1f);
        Assert.Equal("60", Label);
    }

    [Fact]
    public void A_flying_item_reaches_the_icon_then_returns_and_reports_the_amount()
    {
        var templates = _f.Templates;
        var coinTemplate = SceneObject.CreateUI("Coin", templates.Transform);
        coinTemplate.AddComponent<Coin>();
        var pools = new SceneObject("Pools");
        // Inactive until the definition is added, so the pool is complete when the part starts.
        pools.SetActive(false);
        pools.AddComponent<PoolerPart>().PoolDefinitions.Add(new PoolDefinition { templateObject = coinTemplate });
        pools.SetActive(true);
        var reported = new List<int>();

        _counter.EmitFromScreen(new Vector3(100, 100, 0), 1f, 0.5f, "Coin", reported.Add, 7, 0.25f);
        var coin = (Coin)Pooler.poolers![0].pools["Coin"].spawned.Single();

        // The checks follow one flight: still at scale 0 after 0.45 seconds, enlarged at the icon
        // after 1.05, back in the pool after 1.55 and reported by 1.85.
        _f.Host.Run(0.45f);
        Assert.Equal(0f, coin.Transform.LocalScale.X, 3);
        _f.Host.Run(0.6f);
        Assert.Equal(1.2f, coin.Transform.LocalScale.X, 1);
        Assert.Equal(new Vector3(500, 900, 0), coin.Transform.Position);
        _f.Host.Run(0.5f);
        Assert.True(coin.IsPooled);
        // The item is already pooled but the amount is not yet reported, so the callback must not
        // rely on the item still being in flight.
        Assert.Empty(reported);
        _f.Host.Run(0.3f);
        Assert.Equal(new[] { 7 }, reported);
        Assert.Equal(Vector3.One, _counter.icon!.Transform.LocalScale);
    }

    [Fact]
    public void Destroy_unbinds_the_resource()
    {
        _counter.Init(_resource);
        _counter.Destroy();
        _resource.AddAmount(42);
        // The label was empty for amount 0 and stays so after 42 is added, which shows that the
        // counter no longer listens.
        Assert.Equal("", Label);
        Assert.Null(_counter.resource);
    }

    [Fact]
    public void Destroying_the_counter_object_unsubscribes_from_the_resource()
    {
        _counter.Init(_resource);
        SceneObject.Destroy(_counter.SceneObject);
        // One frame is run so that the destruction has taken effect before the listeners are
        // counted.
        _f.Step();
        Assert.Equal(0, _resource.OnChanged.ListenerCount);
        Assert.Null(_counter.resource);
    }
}
