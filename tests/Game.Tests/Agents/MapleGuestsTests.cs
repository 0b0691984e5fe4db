/*
 * Plays the maple world from its own content and checks how supporters arrive, walk, queue at the
 * flyer rack, get served and leave. MapleWard resumes a session from a save that holds just a
 * flyer rack level, gives the supporters' looks a LineGuestAI and puts a timed service on the
 * rack. Each test builds its own ward, advances the host and then reads the manager, the service
 * strategy, the stats and the log. The ward owns the session, so tests hold it with using.
 */
using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Game.Tests.Play;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

/// <summary>
/// Maple Ward exactly as its content has it: the scene's registry with its supporters' door, their looks and rules.
/// Guests queue at the flyer rack with <see cref="LineGuestAI"/> and are served there by the waiting stand-in.
/// </summary>
public sealed class MapleWard : IDisposable
{
    private readonly PlaySession _game;

    public MapleWard(int flyerRackLevel, float serviceSeconds = 2f)
    {
        var save = new SaveData
        {
            Global = { WorldId = PlaySession.Maple },
            World = { Stations = new List<SaveStation> { new() { id = "flyer_rack", level = flyerRackLevel } } },
        };
        _game = PlaySession.Resume(save, prepare: static game =>
        {
            // Setting DeskId makes the GATHER decision look the rack up by id; DeskTag stays null
            // here and is not consulted.
            var behaviour = new LineGuestAI
            {
                Name = "MapleGuest",
                Behaviour = AIBehaviour.GUEST,
                stationTagEnter = game.Asset<StationTag>("tags/Entrance"),
                stationTagExit = game.Asset<StationTag>("tags/Exit"),
                DeskId = "flyer_rack",
            };
            foreach (var look in game.Asset<PeopleCollections>("people/maple/Supporters").Agents) look.AgentAI = behaviour;
        });
        Manager = _game.Agents!;
        // Assert.Single fetches the spawner and also fails if the content has none or several,
        // which the timing checks below could not cope with.
        Spawner = Assert.Single(Manager.Spawns);
        Rack = _game.Station("flyer_rack");
        // COMPLETE is what moves a served guest on: its next decision in LineGuestAI counts it as
        // served and walks it to the exit. Left at GATHER, it would decide to queue again.
        Strategy = RequestsWaitProcess.ServeWith(Rack, serviceSeconds, agent => agent.AgentAI!.Activity = AIActivity.COMPLETE);
    }

    public EngineHost Host => _game.Host;
    public LogCapture Logs => _game.Logs;
    public AgentManager Manager { get; }
    public AgentGuestSpawn Spawner { get; }
    public Station Rack { get; }
    public RequestsWaitProcess Strategy { get; }

    public int Stat(Stats.StatType type) => _game.Stat(type);

    public T Asset<T>(string path) where T : DataAsset => _game.Asset<T>(path);

    public void Dispose() => _game.Dispose();
}

public class MapleGuestsTests
{
    /// <summary>
    /// The loops add this to their clock for every Host.Step(), and the foot test divides by it to
    /// get speeds, so it must match the host's step.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_office_stays_empty_until_the_flyer_rack_is_built()
    {
        using var world = new MapleWard(flyerRackLevel: 0);

        // With a built rack the first guest comes after five seconds, so thirty empty seconds
        // cannot be a matter of stopping too early.
        world.Host.Run(30f);

        Assert.Empty(world.Manager.People);
        Assert.Equal(0, world.Stat(Stats.StatType.GUESTS_ENTERED));
    }

    [Fact]
    public void Supporters_come_in_every_five_seconds_through_the_door_queue_at_the_rack_are_served_and_leave_by_the_exit()
    {
        using var world = new MapleWard(flyerRackLevel: 1);
        var arrivals = new List<(float At, Agent Guest, string? Rule)>();
        // Subscribed before the first step so that no arrival is missed. The rule is null for an
        // agent that has no spawn item.
        world.Manager.OnAgentAdded.AddListener(a => arrivals.Add((ControllerGame.GameTime, a, a.SpawnItem?.Description)));
        var queue = world.Rack.Queue!;
        var mostInLine = 0;
        var mostInside = 0;
        // The front is the line z = -30.15, with openings centred on x = -12 and x = 12, each
        // reaching 2.3 to either side. Crossing at x = 10 is 2 from a centre and passes; crossing
        // at x = 0 is 12 away and is recorded.
        var throughWall = new List<string>();
        // Collects positions inside a box around the rack at (-10, 0), 0.8 to each side in x and
        // 0.5 in z.
        var intoRack = new List<string>();
        // Holds each guest's position from the frame before, for the crossing test, and keeps the
        // final one after the guest is gone, for the exit check.
        var last = new Dictionary<Agent, Vector3>();

        for (var t = 0f; t < 60f; t += Frame)
        {
            world.Host.Step();
            mostInLine = Math.Max(mostInLine, queue.QueueCount);
            mostInside = Math.Max(mostInside, world.Manager.People.Count);
            foreach (var (_, guest, _) in arrivals)
            {
                // A guest that has left is skipped, so its entry in last stays where it was last
                // seen.
                if (!guest.IsAlive()) continue;
                var at = guest.Transform.Position;
                // the shop front: walking from the sidewalk in (or out) only through the two door openings
                if (last.TryGetValue(guest, out var before) && (before.Z < -30.15f) != (at.Z < -30.15f)
                    && MathF.Abs(MathF.Abs(at.X) - 12f) > 2.3f)
                    throughWall.Add($"{guest.Definition!.Id} at {at}");
                if (MathF.Abs(at.X + 10f) < 0.8f && MathF.Abs(at.Z) < 0.5f) intoRack.Add($"{guest.Definition!.Id} at {at}");
                Assert.InRange(at.Y, -0.05f, 0.05f);
                // Stored only after the crossing test, which needs the earlier position.
                last[guest] = at;
            }
        }

        // Comes first because the checks below index the first three arrivals.
        Assert.True(arrivals.Count >= 4, $"{arrivals.Count} guests in a minute");
        // the door opens five seconds in, then one try every five seconds until three are in; each try comes on the
        // first frame at or after its time
        Assert.InRange(arrivals[0].At, 5f - 0.001f, 5f + 2 * Frame);
        for (var i = 1; i < 3; i++) Assert.InRange(arrivals[i].At - arrivals[i - 1].At, 5f - 0.001f, 5f + 2 * Frame);
        // Once three are in, a try may find no room, so a gap is a whole number of five-second
        // tries. A gap of 15.02 gives 3 tries and 0.02 left over, under the allowance of 3 * 2 /
        // 60 = 0.1. The allowance grows with the tries because each may come a little late.
        for (var i = 3; i < arrivals.Count; i++)
        {
            var gap = arrivals[i].At - arrivals[i - 1].At;
            var tries = MathF.Round(gap / 5f);
            Assert.True(tries >= 1 && gap - 5f * tries > -0.001f && gap - 5f * tries < tries * 2 * Frame, $"gap {gap}");
        }
        // Equality checks both sides: the limit of three is reached and not passed.
        Assert.Equal(3, mostInside);

        // the first is the parent of the welcome, taken once; then flyer readers who may carry flyers
        Assert.Equal("First supporter", arrivals[0].Rule);
        Assert.Equal("parent", arrivals[0].Guest.Definition!.Id);
        Assert.All(arrivals.Skip(1), a => Assert.Equal("Flyer reader", a.Rule));
        Assert.All(arrivals.Skip(1), a => Assert.Contains(a.Guest.Definition!.Id, new[] { "student", "parent", "jogger" }));

        Assert.True(mostInLine >= 1, "guests wait in the rack's line");
        Assert.True(world.Strategy.Served.Count >= 2, $"{world.Strategy.Served.Count} served");
        // gone from the world where they were last seen: at the exit's line on the sidewalk
        var exitedAt = arrivals.Where(a => !a.Guest.IsAlive()).Select(a => last[a.Guest]).ToList();
        Assert.True(exitedAt.Count >= 2, $"{exitedAt.Count} left");
        Assert.All(exitedAt, p => Assert.True(Vector3.Distance(p, new Vector3(12f, 0f, -33f)) < 3.5f, $"left at {p}, away from the exit"));
        Assert.Empty(throughWall);
        Assert.Empty(intoRack);
        Assert.Equal(arrivals.Count, world.Stat(Stats.StatType.GUESTS_ENTERED));
        // Compares the strategy's own list with the stat counted through the guests' COMPLETE
        // decisions, so a guest counted twice or not at all shows up.
        Assert.Equal(world.Strategy.Served.Count, world.Stat(Stats.StatType.GUESTS_SERVED));
        // The missing-protestors message is the one warning accepted in this world.
        Assert.DoesNotContain(world.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors);
    }

    [Fact]
    public void A_walking_supporter_plants_each_foot_while_the_body_passes_over_it()
    {
        using var world = new MapleWard(flyerRackLevel: 1);
        world.Host.RunUntil(() => world.Manager.People.Count > 0, 10f, "the first supporter");
        var guest = world.Manager.People[0];
        var follower = guest.GetComponent<PathFollower>()!;
        var feet = new[] { guest.Transform.Find("Model/Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot")!, guest.Transform.Find("Model/Hips/RightUpperLeg/RightLowerLeg/RightFoot")! };
        var was = new[] { feet[0].Position, feet[1].Position };
        var planted = new int[2];
        // Counts steady frames in a row; together with planted it describes the current one-second
        // window.
        var steadyFrames = 0;
        var windows = 0;

        // along the walk from the door to the rack: in every second at full pace each foot stands (nearly) still on
        // the floor for a good part of its stride
        for (var t = 0f; t < 15f; t += Frame)
        {
            world.Host.Step();
            var pace = follower.Velocity.Length();
            // Leaves out starting, stopping and slowing down, when the stride need not match the
            // ground speed.
            var steady = pace > 0.95f * follower.MaxSpeed;
            for (var f = 0; f < 2; f++)
            {
                var move = feet[f].Position - was[f];
                // Only movement along the floor counts, so lifting a foot straight up does not
                // make it slide.
                move.Y = 0f;
                // Dividing by the frame time turns the move into a speed. At a pace of 2 units a
                // second, a foot counts as planted below 0.3 units a second, or 0.005 a frame.
                if (steady && move.Length() / Frame < 0.15f * pace) planted[f]++;
                // Updated on unsteady frames too; otherwise the first steady frame would measure a
                // jump over several frames.
                was[f] = feet[f].Position;
            }
            steadyFrames = steady ? steadyFrames + 1 : 0;
            // One slow frame discards the window, so the counts belong to 60 consecutive steady
            // frames.
            if (steadyFrames == 0) planted[0] = planted[1] = 0;
            if (steadyFrames < 60) continue;
            Assert.True(planted[0] >= 12 && planted[1] >= 12, $"feet planted {planted[0]} and {planted[1]} frames of 60, at {guest.Transform.Position}");
            windows++;
            steadyFrames = 0;
            planted[0] = planted[1] = 0;
        }
        // Guards against a pass in which the guest hardly walked and few or no windows were
        // checked.
        Assert.True(windows >= 5, $"{windows} seconds of steady walking");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void The_flyer_rack_hires_one_volunteer_at_its_top_level(int rackLevel, int volunteers)
    {
        using var world = new MapleWard(flyerRackLevel: rackLevel);
        world.Host.Step();

        var hired = world.Manager.People.Where(a => a.AgentType == AgentType.WORKER).ToList();
        Assert.Equal(volunteers, hired.Count);
        // Assert.All passes on an empty list, so for levels 1 and 2 the count above is the real
        // check.
        Assert.All(hired, v =>
        {
            Assert.Equal("volunteer", v.Definition!.Id);
            Assert.Same(world.Rack, v.OwnerStation);
            Assert.Equal(1.2f * Agent.SpeedBase, v.GetComponent<PathFollower>()!.MaxSpeed, 3);
        });
    }

    [Theory]
    [InlineData("agents/maple/Student", 1.15f)]
    [InlineData("agents/maple/Retiree", 0.95f)]
    [InlineData("agents/maple/Parent", 1.1f)]
    [InlineData("agents/maple/Jogger", 1.3f)]
    public void Each_supporter_walks_at_its_own_pace(string path, float factor)
    {
        using var world = new MapleWard(flyerRackLevel: 1);
        var look = world.Asset<AgentDefinition>(path);
        var flyer = world.Asset<ProductDef>("products/maple/Flyer");
        var item = new SpawnItem { guid = "pace", Description = "pace", Order = { AgentsFixture.Line(flyer, count: 1) } };

        // Made directly from the given look, since the spawner would draw a look of its own
        // choice.
        var guest = world.Manager.InstantiateGuest(AgentType.GUEST, look, null, item)!;
        guest.Order = item.GetOrder(null);
        guest.AgentAI!.NewDecision();
        // Three seconds let the guest set off and end before the door's first arrival at five.
        world.Host.Run(3f);

        var follower = guest.GetComponent<PathFollower>()!;
        Assert.Equal(factor * Agent.SpeedBase, follower.MaxSpeed, 3);
    }
}
