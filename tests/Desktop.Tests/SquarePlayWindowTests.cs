/*
 * Runs the square from saves made in code and checks three things: the round of carrying, selling
 * and collecting by mouse, the crowd in a fully built square, and the bubble over a signing
 * writer. StartSquare turns a list of stations and an experience figure into a save and hands it
 * to StartWorld. The mouse test waits for game conditions with time limits, while the other two
 * advance the game without drawing, and take pictures once there is something to see.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// Fairhaven Square played with the real mouse, loaded straight from a saved record: a drag walks the player to the
/// ballot printer's tray, to the stand behind its boards, and into the stand's cash pile once a voter has paid there;
/// and the square at its busiest, every stall built and its people about.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SquarePlayWindowTests(WindowFixture window) : WorldWindowTest(window)
{
    /// <summary>
    /// A saved shelf lists one product guid per item, so repeating this one ten times stocks ten
    /// ballots.
    /// </summary>
    private const string Ballot = "e74d104f-ad50-4963-8c19-f010674fb967";

    [InputFact]
    public void Dragging_the_mouse_walks_the_player_to_carry_ballots_to_the_stand_and_collect_what_a_voter_paid()
    {
        using var logs = Log.Capture();
        // The tray starts with ballots on it, so the player can load up without waiting for the
        // printer. The stand starts with none.
        var player = StartSquare(new SaveStation { id = "ballot_printer", level = 1, shelfProductGuids = Enumerable.Repeat(Ballot, 10).ToList() },
            new SaveStation { id = "ballot_stand", level = 1 });
        var window = new Xdo(_window);
        _window.Shoot(frames: 2, path: MaplePlayWindowTests.ShotPath("square-first-frame.png"));
        Assert.Equal("WorldSquare", Scenes.Active.Name);

        var printer = ControllerGame.StationManager!.GetStation("ballot_printer")!;
        var stand = ControllerGame.StationManager.GetStation("ballot_stand")!;
        _mouse.WalkWithMouse(window, player, printer.WorkArea!.Transform.Position, within: 0.5f);
        // Waits for a full load, so the number stocked later is known.
        _mouse.RunUntil(() => player.Carry!.TotalProductCount == player.Definition!.CarryCapacity, 5f, "the player to pick up ballots");
        _window.Shoot(frames: 2, path: MaplePlayWindowTests.ShotPath("square-carry.png"));

        _mouse.WalkWithMouse(window, player, stand.WorkArea!.Transform.Position, within: 0.5f);
        _mouse.RunUntil(() => player.Carry!.TotalProductCount == 0, 8f, "the player to stock the stand");
        // The whole load has been put down, so this also pins the carry capacity at 6, as long as
        // no voter has taken a ballot yet.
        Assert.Equal(6, stand.Shelf!.Products.Count);

        // the first voters take ballots from the boards and pay for them onto the stand's pile
        var pile = ControllerGame.GetMoneyStack("cash_stand")!;
        _mouse.RunUntil(() => pile.Money > 0f, 90f, "a voter to pay at the stand");
        _window.Shoot(frames: 20, path: MaplePlayWindowTests.ShotPath("square-paid.png"));
        // Cash and pile are noted before the walk. Voters may pay more on the way, so the check
        // below asks for at least the noted sum, and for an empty pile.
        var before = ControllerGame.Level!.ResourceCash!.Amount;
        var paid = pile.Money;
        _mouse.WalkWithMouse(window, player, pile.Transform.Position, within: 0.4f);
        _mouse.RunUntil(() => pile.Money == 0f && ControllerGame.Level.ResourceCash.Amount >= before + paid, 4f, "the player to collect the pile");
        // Stricter than the other tests here: a warning is enough to fail.
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [WindowFact]
    public void At_its_busiest_the_square_draws_its_stalls_voters_protestors_and_helpers()
    {
        using var logs = Log.Capture();
        // Pairs of station id and level, turned into saved stations below.
        var stations = new[]
        {
            ("ballot_printer", 3), ("ballot_stand", 3), ("ballot_box_a", 3), ("ballot_box_b", 1), ("guide_press", 2), ("guide_kiosk", 2),
            ("donation_tent", 2), ("coffee_urn", 2), ("coffee_cart", 2), ("press_desk", 2), ("vip_lounge", 1), ("security_booth", 2),
        };
        StartSquare(stations.Select(s => new SaveStation { id = s.Item1, level = s.Item2 }).ToArray(), xp: 700);
        // Ninety seconds of play without pictures give the people time to arrive and spread out.
        RunWithoutDrawing(90f);
        var people = ControllerGame.AgentManager!.People;
        // an overview from high over the gate: the stalls, the lawn, the pavilion, the press desk and the pen
        var shot = Overview(new Vector3(0f, 40f, -38f), 52f, "square-busiest.png");
        // The number of guests changes as they come and go, so it has a lower bound. The bouncers
        // and runners are staff, and their numbers are exact.
        Assert.True(people.Count(a => a.AgentType == AgentType.GUEST) >= 8, $"{people.Count} people in the square");
        Assert.Equal(2, people.Count(a => a.AgentAI is AgentAIBouncer));
        Assert.True(people.Count(a => a.AgentAI is AgentAIWorker && a.Definition?.Id == "runner") == 2);
        Assert.True(shot.Width > 0);
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }

    [WindowFact]
    public void The_writer_at_the_press_desk_shows_its_count_signed_and_its_time_left()
    {
        using var logs = Log.Capture();
        StartSquare(new SaveStation { id = "press_desk", level = 1 });
        AgentWriter? writer = null;
        // Steps the game at 60 frames a second for at most about two minutes, and stops as soon as
        // a writer's bubble is shown. The first writer found is kept, so the loop follows the same
        // one throughout.
        for (var t = 0f; t < 120f && (writer is null || !writer.WriterBubble!.IsShown); t += 1f / 60f)
        {
            _window.StepUndrawn(1f / 60f);
            writer ??= ControllerGame.AgentManager!.People.OfType<AgentWriter>().FirstOrDefault();
        }
        Assert.True(writer?.WriterBubble?.IsShown == true, "the writer never sat down to sign");
        // Counts one signing directly instead of waiting for a guest to bring an item. The second
        // that follows lets the bubble take up the new count, which must then read 1 out of the
        // maximum.
        writer!.ProcessItem();
        _window.StepUndrawn(1f);
        var bubble = writer.WriterBubble!;
        var camera = Camera.Main!;
        // The director would go on steering the camera and undo the position set below.
        if (camera.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        camera.Transform.Position = bubble.Transform.Position + new Vector3(0f, 3f, -5f);
        // The view direction is target minus camera position. The target lies 0.6 below the
        // bubble, so the bubble sits a little above the middle of the picture with the writer
        // under it.
        camera.Transform.Rotation = Quat.LookRotation(bubble.Transform.Position - new Vector3(0f, 0.6f, 0f) - camera.Transform.Position, Vector3.UnitY);
        var shot = _window.Shoot(frames: 3, path: MaplePlayWindowTests.ShotPath("square-writer-bubble.png"));
        Assert.Equal("1/" + writer.processingCountMax, bubble.AmountText);
        var p = camera.WorldToScreenPoint(bubble.Transform.Position);
        // Looks for teal in an area about 80 by 30 pixels around the bubble. More than 40 matching
        // pixels are asked for, so a few stray ones do not pass.
        Assert.True(PixelAssert.Count(shot, (int)p.X - 40, (int)p.Y - 15, (int)p.X + 40, (int)p.Y + 15, c => PixelAssert.Distance(c, Color.FromHex("#2A9D8F")) < 0.2f) > 40,
            "the writer's bubble over its head");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// For tests that need no experience. A call that passes a station array alone also ends up
    /// here, with xp 0.
    /// </summary>
    private Player StartSquare(params SaveStation[] stations) => StartSquare(stations, xp: 0);

    private Player StartSquare(SaveStation[] stations, int xp)
    {
        // The nested braces set values on the objects that SaveData creates itself, so its other
        // defaults stay. The stations are added to the list already there.
        var save = new SaveData { Global = { WorldId = "square" }, World = { Id = "square", Cash = 0f, Xp = xp } };
        save.World.Stations!.AddRange(stations);
        return StartWorld("WorldSquare", save);
    }
}
