/*
 * Takes one station through an empty shelf, a full shelf and being switched off, and checks the
 * shown bubbles after each step. The steps share one world and build on each other, so their order
 * matters.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class StationBubbleTests
{
    private static StationBubble Bubble(StationModel model, StationBubble.StationBubbleType type)
    {
        var obj = SceneObject.Create(type.ToString(), model.Transform);
        obj.SetActive(false);
        var bubble = obj.AddComponent<StationBubble>();
        typeof(StationBubble).GetField("_type", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(bubble, type);
        obj.SetActive(true);
        return bubble;
    }

    [Fact]
    public void The_bubbles_follow_the_shelf_and_the_activity_and_a_missing_line_leaves_its_bubbles_alone()
    {
        using var world = new StationsFixture();
        var papers = world.Kind("papers");
        var level = world.ShelfLevel("L0", (papers, 2));
        var types = new[]
        {
            StationBubble.StationBubbleType.SHELF_EMPTY, StationBubble.StationBubbleType.SHELF_FULL,
            StationBubble.StationBubbleType.ACTIVATION_EMPTY, StationBubble.StationBubbleType.QUEUE_EMPTY,
        };
        // The bubbles go onto the level's model before the station is built from that level.
        foreach (var type in types) Bubble(level.Model!, type);
        var station = world.Station("shelf", StationsFixture.Def(level));
        world.Start();
        string Shown() => string.Join(",", station.Bubbles.Where(b => b.IsShown).Select(b => b.Type));

        Assert.Equal(4, station.Bubbles.Count);
        // QUEUE_EMPTY stays hidden too, because this station has no waiting line to be empty.
        Assert.Equal("SHELF_EMPTY", Shown());

        // Two products reach the capacity of 2. IsShown changes at once, without a frame in
        // between.
        station.Shelf!.AddProduct(LeafFixture.MakeProduct(papers));
        station.Shelf.AddProduct(LeafFixture.MakeProduct(papers));
        Assert.Equal("SHELF_FULL", Shown());

        station.IsActive = false;
        // Gives the hidden bubbles time to finish shrinking, since their objects switch off only
        // at the end of it.
        world.Run(0.5f);
        Assert.Equal("SHELF_FULL,ACTIVATION_EMPTY", Shown());
        Assert.All(station.Bubbles.Where(b => !b.IsShown), b => Assert.False(b.SceneObject.ActiveSelf));
    }
}
