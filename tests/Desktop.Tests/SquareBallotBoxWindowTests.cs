/*
 * Boots the square from a save with two ballot boxes, puts a voter into each booth of one of them
 * and checks its crowd bubble, then lets one voter pay and leave and checks that the bubble goes.
 * The voters are placed and queued by hand, so the test does not wait for guests to arrive. Two
 * pictures are compared at the same pixels, which works because the camera is held still from the
 * first shot to the last.
 */
using System.Numerics;
using Engine;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>Fairhaven Square's ballot box from its content: voters in its booths, the crowd bubble over it, and what a vote pays.</summary>
[Collection(WindowCollection.Name)]
public sealed class SquareBallotBoxWindowTests(WindowFixture window) : WorldWindowTest(window)
{
    [WindowFact]
    public void Voters_in_both_booths_of_ballot_box_a_show_its_crowd_bubble_and_a_cast_vote_pays_into_its_pile()
    {
        // Capturing starts before the boot, so errors logged while the world loads also fail the
        // check at the end.
        using var logs = Log.Capture();
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldSquare");
        _window.Shoot(frames: 2);
        Assert.Equal("WorldSquare", Scenes.Active.Name);
        var save = new SaveData { Global = { WorldId = "square" } };
        // A new list replaces whatever the save held, so these two boxes are its only stations.
        save.World.Stations = new List<SaveStation> { new() { id = "ballot_box_a", level = 1 }, new() { id = "ballot_box_b", level = 1 } };
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        var box = ControllerGame.StationManager!.GetStation("ballot_box_a")!;
        var crowd = box.Bubbles.Single(b => b.Type == StationBubble.StationBubbleType.SLOTS_FULL);

        var content = ContentDatabase.Current!;
        var voters = new List<Agent>();
        foreach (var slot in box.Queue!.slots)
        {
            var voter = SceneObject.Instantiate(content.Template("Guest_Student")!).GetComponent<Agent>()!;
            voter.Init(AgentType.GUEST, null, null, new SpawnItem(), 0f);
            // Set straight onto the slot, the voter needs no walk; the QueueEntered call below
            // then reports it as arrived.
            voter.Transform.Position = slot.Transform.Position;
            voter.Transform.Rotation = slot.Transform.Rotation;
            var ballot = (ProductDef)content.Asset("products/square/Ballot")!;
            var guide = (ProductDef)content.Asset("products/square/VoterGuide")!;
            voter.Carry!.AddProducts(new List<Product> { Make(ballot), Make(guide) });
            box.Queue.QueueEntered(voter);
            voters.Add(voter);
        }
        // The loop makes one voter per slot, so this really pins the number of booths.
        Assert.Equal(2, voters.Count);

        var camera = Camera.Main!;
        // the square's camera follows the player; this close look at the box holds it still, under the pavilion's roof
        // taken off as when the player walks in
        if (camera.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        Scenes.Active.GetRootObjects().Single(o => o.Name == "Room").Transform.Find("Pavilion/PavilionRoof")!.SceneObject.SetActive(false);
        camera.Transform.Position = new Vector3(-3f, 6.5f, 8.5f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.5f, 0f);
        var full = _window.Shoot(frames: 60, path: ShotPath("square-ballot-box.png"));
        // Projected with the camera in its final place; the same point serves both pictures.
        var bubbleAt = camera.WorldToScreenPoint(crowd.Transform.Position);
        Assert.True(crowd.IsShown);

        // one voter casts: paid 6 per product and the voters' table (ballot 16, guide 8), then steps out of its booth
        var voter0 = voters[0];
        // The voter was made with an empty SpawnItem, so it is given its exchange table here,
        // before it is queued for processing and payment.
        voter0.Spawner = new AgentGuestSpawn { DefaultExchangeRate = (ProductExchange)content.Asset("exchange/square/VoteValues")! };
        box.AddToProcessQueue(voter0, _ => { }, Station.ProcessType.COLLECT);
        RunWithoutDrawing(3f);
        // Two products at 6 make 12, and the table adds 16 + 8 = 24, so 36 in all.
        Assert.Equal(36, (int)box.moneyStack!.Money);
        // The voter leaves the queue while it still exists, and is destroyed after that.
        box.Queue.QueueExited(voter0);
        SceneObject.Destroy(voter0.SceneObject);
        var freed = _window.Shoot(frames: 40, path: ShotPath("square-ballot-box-freed.png"));

        // Counts navy within 12 pixels either side of the bubble's centre. Navy in the background
        // counts in both pictures and cancels out, so a drop of more than 60 pixels points to the
        // disc itself.
        var before = PixelAssert.Count(full, (int)bubbleAt.X - 12, (int)bubbleAt.Y - 12, (int)bubbleAt.X + 12, (int)bubbleAt.Y + 12, IsNavy);
        var after = PixelAssert.Count(freed, (int)bubbleAt.X - 12, (int)bubbleAt.Y - 12, (int)bubbleAt.X + 12, (int)bubbleAt.Y + 12, IsNavy);
        Assert.True(before > after + 60, $"crowd bubble pixels {before} with both booths taken, {after} with one free");
        Assert.False(crowd.SceneObject.ActiveSelf);
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }

    private static Product Make(ProductDef kind)
    {
        // The definition is set by hand on the new copy.
        var product = SceneObject.Instantiate(kind.Template!);
        product.Definition = kind;
        return product;
    }

    // the bubble's navy disc (the square's #1D3557)
    private static bool IsNavy(Color c) => c.B > 0.2f && c.B < 0.5f && c.R < 0.2f && c.G < 0.3f && c.B > c.R * 1.6f;

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
