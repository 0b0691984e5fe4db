/*
 * Checks which bubbles a station shows for its shelf, waiting line and activity, and how a bubble
 * grows and shrinks. The Station helper hangs the bubbles and queue slots on a level model, builds
 * a station from it, adds a line if asked and starts the world. A test then moves time on with Run
 * and reads IsShown, ActiveSelf and LocalScale. xUnit makes a new instance of the class for each
 * case, so _world is not shared between cases and Dispose ends it after each one.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.StationBubble;

namespace Game.Tests.Stations;

public class StationBubbleStatesTests : IDisposable
{
    private readonly StationsFixture _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The object stays off until reflection has written the private _type, so whatever the bubble
    /// does on waking sees its real type. The field is looked up by name: if it is renamed,
    /// GetField returns null and SetValue throws here.
    /// </summary>
    private static StationBubble Bubble(Transform parent, StationBubbleType type)
    {
        var obj = SceneObject.Create(type.ToString(), parent);
        obj.SetActive(false);
        var bubble = obj.AddComponent<StationBubble>();
        typeof(StationBubble).GetField("_type", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(bubble, type);
        obj.SetActive(true);
        return bubble;
    }

    /// <summary>A station with the given bubbles on its level model, and a waiting line with the given front slots when asked.</summary>
    private Station Station(bool line, int slots, params StationBubbleType[] types)
    {
        // Room for two products, so the shelf starts empty and a single product makes it neither
        // empty nor full.
        var level = _world.ShelfLevel("Model", (_world.Kind("k"), 2));
        foreach (var type in types) Bubble(level.Model!.Transform, type);
        for (var i = 0; i < slots; i++) SceneObject.Create("Slot " + i, level.Model!.Transform).AddComponent<StationQueueSlot>();
        SceneObject? lineObject = null;
        var station = _world.Station("s", StationsFixture.Def(level), parts: obj =>
        {
            if (!line) return;
            // Made asleep so that it wakes up under a station that already knows its line.
            lineObject = SceneObject.Create("Line", obj.Transform);
            lineObject.SetActive(false);
            lineObject.AddComponent<StationQueue>();
        });
        lineObject?.SetActive(true);
        _world.Start();
        return station;
    }

    private static Agent Walker(string name) => new SceneObject(name).AddComponent<Agent>();

    /// <summary>
    /// Joined in the order of station.Bubbles, so an expected string has to list the types in that
    /// same order.
    /// </summary>
    private static string Shown(Station station) => string.Join(",", station.Bubbles.Where(b => b.IsShown).Select(b => b.Type));

    [Fact]
    public void A_bubble_asked_again_keeps_its_animation_and_one_shown_again_while_shrinking_pops_in_from_nothing()
    {
        var station = Station(false, 0, StationBubbleType.SHELF_EMPTY);
        var bubble = station.Bubbles[0];
        _world.Run(0.9f);
        Assert.Equal(Vector3.One * 0.01f, bubble.Transform.LocalScale);

        // Asking for what is already shown must not restart the pop-in, or the scale would drop to
        // zero here as it does after the later request.
        bubble.SetActive(true, 0f);
        Assert.Equal(Vector3.One * 0.01f, bubble.Transform.LocalScale);
        bubble.SetActive(false, 0f);
        // Long enough to be part-way through the shrink but not to end it; the next test allows
        // 0.4 s for the whole of it.
        _world.Run(0.2f);
        Assert.True(bubble.Transform.LocalScale.X is > 0f and < 0.01f, "shrinking");
        bubble.SetActive(true, 0f);

        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
        _world.Run(0.9f);
        Assert.Equal(Vector3.One * 0.01f, bubble.Transform.LocalScale);
        Assert.True(bubble.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_bubble_ends_switched_off_at_its_full_size_and_shows_again_from_nothing()
    {
        var station = Station(false, 0, StationBubbleType.SHELF_EMPTY);
        var bubble = station.Bubbles[0];
        _world.Run(0.9f);

        station.Shelf!.AddProduct(LeafFixture.MakeProduct(_world.Products.Products[0]));
        _world.Run(0.4f);
        Assert.False(bubble.SceneObject.ActiveSelf);
        // The scale is back at full size although the object is off, so zero on the next showing
        // comes from a new pop-in and not from the finished shrink.
        Assert.Equal(Vector3.One * 0.01f, bubble.Transform.LocalScale);
        // Called with null it takes off the only product, which empties the shelf and brings the
        // bubble back at once, before another frame runs.
        station.Shelf.RemoveProduct(null);

        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
    }

    // What an inactive station shows, with and without a waiting line and with waiting agents.
    [Theory]
    [InlineData(false, 0, 0, "ACTIVATION_EMPTY")]
    [InlineData(true, 0, 0, "QUEUE_EMPTY")]
    [InlineData(true, 0, 1, "ACTIVATION_EMPTY,QUEUE_NOT_EMPTY")]
    [InlineData(true, 0, 3, "ACTIVATION_EMPTY,QUEUE_NOT_EMPTY")]
    [InlineData(true, 2, 1, "ACTIVATION_EMPTY,QUEUE_NOT_EMPTY")]
    [InlineData(true, 2, 2, "ACTIVATION_EMPTY,QUEUE_NOT_EMPTY,SLOTS_FULL,SLOTS_MORE_THAN_1")]
    public void The_line_and_activation_bubbles_follow_who_waits_and_whether_the_station_is_on(bool line, int slots, int waiting, string shown)
    {
        var station = Station(line, slots, StationBubbleType.ACTIVATION_EMPTY, StationBubbleType.QUEUE_EMPTY, StationBubbleType.QUEUE_NOT_EMPTY,
            StationBubbleType.SLOTS_FULL, StationBubbleType.SLOTS_MORE_THAN_1, StationBubbleType.NONE);
        station.IsActive = false;
        for (var i = 0; i < waiting; i++) station.Queue!.QueueEntered(Walker("w" + i));

        // With a line but nobody in it, QUEUE_EMPTY shows and ACTIVATION_EMPTY does not; without a
        // line ACTIVATION_EMPTY needs no one waiting. The slot bubbles need real slots: three
        // agents and no slot show neither, two slots with one agent show neither, and two slots
        // with two agents show both.
        Assert.Equal(shown, Shown(station));
        station.IsActive = true;
        Assert.DoesNotContain("ACTIVATION_EMPTY", Shown(station));
    }
}
