/*
 * Checks the progress bubble: its clamped fill, its "count / max" counter and its life over one
 * unit of work. Bubble() builds the UI tree and hands back the parts that the assertions read. The
 * timed test drives SetActive and Animate, then moves engine time with Run, so the order and
 * length of the steps decide the expected progress. Init comes before the bubble is shown.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafBubbleTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.TearDown();

    /// <summary>
    /// Assigns the bubble's references by hand. The label sits under the counter object, so hiding
    /// the counter hides its text too.
    /// </summary>
    private static (BubbleProcess Bubble, Image Fill, SceneObject Counter, Text Count) Bubble()
    {
        var obj = SceneObject.CreateUI("Bubble");
        var fill = SceneObject.CreateUI("Fill", obj.Transform).AddComponent<Image>();
        var counter = SceneObject.CreateUI("Counter", obj.Transform);
        var count = SceneObject.CreateUI("Count", counter.Transform).AddComponent<Text>();
        var bubble = obj.AddComponent<BubbleProcess>();
        bubble.imageProgress = fill;
        bubble.icon = SceneObject.CreateUI("Icon", obj.Transform).AddComponent<Image>();
        bubble.resources = counter;
        bubble.resourcesText = count;
        return (bubble, fill, counter, count);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void The_fill_stays_within_empty_and_full(float written, float stored)
    {
        var (bubble, fill, _, _) = Bubble();
        bubble.ProcessPercent = written;
        Assert.Equal((stored, stored), (bubble.ProcessPercent, fill.FillAmount));
    }

    /// <summary>
    /// A maximum of zero or below hides the counter, and the text is then left unchecked.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false, "")]
    [InlineData(3, -1, false, "")]
    [InlineData(1, 4, true, "1 / 4")]
    public void The_counter_shows_only_with_a_maximum(int count, int max, bool shown, string text)
    {
        var (bubble, _, counter, label) = Bubble();
        bubble.Init(Kind("papers"));

        bubble.SetResources(count, max);

        Assert.Equal(shown, counter.ActiveSelf);
        if (shown) Assert.Equal(text, label.Value);
    }

    [Fact]
    public void A_unit_of_work_shows_the_bubble_fills_it_and_hides_it()
    {
        var (bubble, _, _, _) = Bubble();
        var kind = Kind("papers");
        kind.Icon = new Sprite(new Texture(4, 4, "papers"));
        bubble.Init(kind);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Same(kind.Icon, bubble.icon!.OverrideSprite);

        bubble.SetActive(true, 0f);
        bubble.Animate(0f, 1f, 2f);
        _f.Run(1f);
        // Showing a visible bubble again must not restart its progress: 1 s plus 0.5 s of a 2 s
        // animation gives 0.75.
        bubble.SetActive(true, 0f);
        _f.Run(0.5f);
        Assert.InRange(bubble.ProcessPercent, 0.7f, 0.8f);
        Near(new Vector3(0.01f), bubble.Transform.LocalScale, 1e-5f);

        bubble.SetActive(false, 0.3f);
        // Read straight after the hide call, to prove that progress freezes at once and not when
        // the 0.3 s hide ends.
        var stopped = bubble.ProcessPercent;
        _f.Run(0.7f);

        Assert.Equal(stopped, bubble.ProcessPercent);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Near(new Vector3(0.01f), bubble.Transform.LocalScale, 1e-5f);
    }
}
