/*
 * Runs crowds of path followers over a flat walkable floor and checks how they give way to one
 * another and to obstacles. The scene tests build the floor, obstacles and agents, then step
 * frames through RunUntil, whose predicate often records an extreme, such as the closest approach,
 * besides saying when to stop. xUnit makes a new instance for each test, so every test has its own
 * host, disposed afterwards. The last test leaves the scene aside and compares two Avoidance
 * solvers directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;

public class AvoidanceTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    private static void Floor(float size = 30f, float cell = 0.25f)
    {
        var s = new SceneObject("Floor").AddComponent<NavSurface>();
        s.Size = new Vector3(size, 2, size);
        s.CellSize = cell;
        // Has to match the Radius given in Agent, because the limits in the tests below count on
        // 0.3 for both.
        s.AgentRadius = 0.3f;
    }

    /// <summary>
    /// Priority defaults to the middle value, so agents made without one are equals. A destination
    /// equal to the starting place makes an agent that stands its ground and tries to hold it.
    /// </summary>
    private static PathFollower Agent(string name, Vector3 at, Vector3 to, float priority = 0.5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var f = o.AddComponent<PathFollower>();
        f.Radius = 0.3f;
        f.Priority = priority;
        f.Destination = to;
        return f;
    }

    [Fact]
    public void Twenty_agents_sent_to_the_places_of_a_tight_line_all_report_reached_within_ten_seconds()
    {
        Floor();
        var agents = new List<PathFollower>();
        // The fixed seed makes the shuffle repeatable. Shuffled places force the agents to cross
        // each other's ways instead of filing in by order.
        var order = new System.Random(7);
        var places = Enumerable.Range(0, 20).OrderBy(_ => order.Next()).ToArray();
        // The start is a block of five by four, 0.8 apart. The places run from x = -6.65 to 6.65
        // in steps of 0.7, which leaves 0.1 between bodies 0.6 wide.
        for (var i = 0; i < 20; i++)
            agents.Add(Agent($"Guest{i}", new Vector3(4 + (i % 5) * 0.8f, 0, 5 + (i / 5) * 0.8f), new Vector3(-6.65f + places[i] * 0.7f, 0, -2)));

        _host.RunUntil(() => agents.All(a => a.ReachedDestination), 10f, "every guest in its place");

        // Reached may be reported short of the exact place when neighbours are in the way, so up
        // to 1 unit is accepted, but at least half the agents must be within 0.2.
        var off = agents.Select(a => Vector3.Distance(a.Transform.Position, a.Destination)).ToArray();
        Assert.All(off, d => Assert.True(d <= 1f, $"off by {d}"));
        Assert.True(off.Count(d => d <= 0.2f) >= 10, string.Join(", ", off));
    }

    [Fact]
    public void Two_agents_put_down_on_the_same_spot_part_and_each_reaches_its_own_place_nearby()
    {
        Floor();
        var spot = new Vector3(0, 0, 0);
        // The two places are about 0.42 apart, less than the 0.6 that two radii take up, so both
        // agents cannot stand exactly on theirs without overlapping. That is why the checks allow
        // 1 unit.
        var first = Agent("First", spot, new Vector3(-1.5f, 0, 0.3f));
        var second = Agent("Second", spot, new Vector3(-1.2f, 0, 0.6f));

        _host.RunUntil(() => first.ReachedDestination && second.ReachedDestination, 5f, "both in their places");

        Assert.True(Vector3.Distance(first.Transform.Position, first.Destination) <= 1f, $"first at {first.Transform.Position}");
        Assert.True(Vector3.Distance(second.Transform.Position, second.Destination) <= 1f, $"second at {second.Transform.Position}");
    }

    [Fact]
    public void A_higher_priority_agent_passes_through_a_crowd_of_lower_ones()
    {
        Floor();
        // The walls leave a corridor from z = -1 to 1 that runs past both ends of the VIP's walk,
        // so there is no way round the crowd.
        World.Box("WallA", new Vector3(5, 1, 1.5f), new Vector3(30, 2, 1));
        World.Box("WallB", new Vector3(5, 1, -1.5f), new Vector3(30, 2, 1));
        var crowd = new List<PathFollower>();
        for (var i = 0; i < 8; i++)
        {
            // Pairs stand at z = ±0.4, leaving a gap of 0.2 between bodies. For a body 0.6 wide to
            // pass without overlap, their centres must be 1.2 apart, so at least one of a pair has
            // to shift by 0.2.
            var spot = new Vector3(4 + (i / 2) * 0.7f, 0, i % 2 == 0 ? -0.4f : 0.4f);
            crowd.Add(Agent($"Guest{i}", spot, spot, priority: 0.1f));
        }
        var vip = Agent("Vip", new Vector3(0, 0, 0), new Vector3(10, 0, 0), priority: 1f);

        var pushed = 0f;

        var took = _host.RunUntil(() =>
        {
            // Keeps the largest displacement over the whole run, as a guest may have gone back to
            // its spot by the time the VIP arrives.
            foreach (var g in crowd) pushed = MathF.Max(pushed, Vector3.Distance(g.Transform.Position, g.Destination));
            return vip.ReachedDestination;
        }, 12f, "the VIP through the crowd");

        Assert.True(Vector3.Distance(vip.Transform.Position, vip.Destination) <= 0.25f);
        // Ten units at 1.5 per second take 6.67 s, and the factor 1.6 stretches that to 10.67 s,
        // still inside the 12 s that RunUntil waits.
        Assert.True(took < 10f / 1.5f * 1.6f, $"took {took} s");
        Assert.True(pushed > 0.2f, "the crowd gave way");
    }

    [Fact]
    public void A_locked_agent_never_moves_while_others_go_round_it()
    {
        Floor();
        var post = new Vector3(5, 0, 0);
        var locked = Agent("Seated", post, post);
        locked.Locked = true;
        var others = new List<PathFollower>();
        // Three agents start from each side on interleaved lanes. East1 has z = 0, which leads
        // straight through the post, so it must swerve.
        for (var i = 0; i < 3; i++)
        {
            others.Add(Agent($"East{i}", new Vector3(0, 0, -0.6f + i * 0.6f), new Vector3(10, 0, -0.6f + i * 0.6f)));
            others.Add(Agent($"West{i}", new Vector3(10, 0, -0.3f + i * 0.6f), new Vector3(0, 0, -0.3f + i * 0.6f)));
        }
        var closest = float.MaxValue;

        _host.RunUntil(() =>
        {
            foreach (var o in others) closest = MathF.Min(closest, Vector3.Distance(o.Transform.Position, post));
            Assert.Equal(post, locked.Transform.Position);
            return others.All(o => o.ReachedDestination);
        }, 15f, "everyone past the seated agent");

        Assert.Equal(post, locked.Transform.Position);
        // Two radii make 0.6, so this accepts an overlap of at most 0.05.
        Assert.True(closest >= 0.55f, $"came within {closest}");
    }

    [Fact]
    public void Agents_never_end_up_inside_static_obstacles()
    {
        Floor(20f);
        var pillars = new List<BoxCollider>();
        // The pillars stand in two columns at x = -1 and 1, the second shifted by 1.6 in z, so
        // agents crossing both ways have to weave between them.
        for (var i = 0; i < 6; i++)
            pillars.Add(World.Box($"Pillar{i}", new Vector3((i % 2) * 2f - 1f, 1, -5 + (i / 2) * 3.2f + (i % 2) * 1.6f), new Vector3(1, 2, 1)).GetComponent<BoxCollider>()!);
        var agents = new List<PathFollower>();
        for (var i = 0; i < 16; i++)
        {
            var z = -3.5f + (i / 2) * 1f;
            var west = i % 2 == 0;
            agents.Add(Agent($"A{i}", new Vector3(west ? -6 : 6, 0, z), new Vector3(west ? 6 : -6, 0, z + 0.5f)));
        }
        var deepest = float.MaxValue;

        _host.RunUntil(() =>
        {
            foreach (var a in agents)
                foreach (var p in pillars)
                {
                    // Raised to the pillars' mid height, so the distance to the closest point is
                    // measured level, from the agent's centre. Despite its name, deepest holds the
                    // smallest such distance.
                    var at = a.Transform.Position + new Vector3(0, 1, 0);
                    deepest = MathF.Min(deepest, Vector3.Distance(at, p.ClosestPoint(at)));
                }
            return agents.All(a => a.ReachedDestination);
        }, 20f, "everyone across");

        // Centres stay on cells whose middle is a radius clear, so a body may overlap by up to half a cell's diagonal.
        Assert.True(deepest >= 0.3f - 0.25f * 0.71f, $"came within {deepest} of a pillar");
    }

    /// <summary>Crowds thin and dense, some put down on the very same spots or on cell edges, where ties decide who is avoided.</summary>
    [Theory]
    [InlineData(12, 20f, 1)]
    [InlineData(200, 12f, 2)]
    [InlineData(900, 15f, 3)]
    [InlineData(400, 3f, 4)]
    public void Ring_by_ring_neighbours_steer_every_agent_exactly_as_the_coarse_cells_do(int agents, float spread, int seed)
    {
        // Builds the same crowd whenever it is called, because the generator restarts from the
        // seed and is read in the same order. In each run of seven, one agent copies its
        // predecessor's position and one sits on whole coordinates; agent 0 has no predecessor and
        // gets a random place.
        Avoidance Crowd()
        {
            var crowd = new Avoidance();
            var rng = new System.Random(seed);
            for (var i = 0; i < agents; i++)
            {
                var at = (i % 7) switch
                {
                    0 when i > 0 => crowd[i - 1].Position,
                    1 => new Vector2(MathF.Round(rng.NextSingle() * spread) * 1f, MathF.Round(rng.NextSingle() * spread) * 1f),
                    _ => new Vector2(rng.NextSingle() * spread - spread / 2, rng.NextSingle() * spread - spread / 2),
                };
                crowd.Add(new Avoidance.Agent
                {
                    Position = at, Velocity = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f),
                    Preferred = new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1), Radius = 0.3f, MaxSpeed = 1.5f,
                    Priority = rng.NextSingle(), Locked = i % 11 == 0,
                });
            }
            return crowd;
        }
        var coarse = Crowd();
        // Must be set before Solve, as it chooses the neighbour search being compared.
        coarse.UseCoarseGrid = true;
        var fine = Crowd();
        coarse.Solve(1f / 60f);
        fine.Solve(1f / 60f);
        // Compared exactly, without a tolerance, so even a different choice between equally near
        // neighbours would show up if it changed the velocity.
        for (var i = 0; i < agents; i++) Assert.Equal(coarse[i].NewVelocity, fine[i].NewVelocity);
    }
}
