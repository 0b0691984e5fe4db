/*
 * Checks a guest population end to end on loaded content: arrival, queueing, service, departure
 * and the counts kept along the way. MaplePopulation resumes a saved game, swaps in its own
 * spawner while the scene is being prepared, then binds a timed serving process to the flyer rack.
 * Each test builds one such world, steps the engine host itself and reads the manager, queue,
 * strategy and statistics. Disposing the fixture disposes the play session under it, so the tests
 * hold it in a using declaration.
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
/// Maple Ward loaded from its content with a registry, a walkable floor and one guest spawner added in code, the
/// flyer rack served by the waiting stand-in; guests look like the people's character template.
/// </summary>
public sealed class MaplePopulation : IDisposable
{
    private readonly PlaySession _game;

    /// <summary>
    /// The two timings decide how guests leave: a short service frees the chairs again, while a
    /// very long one with a small patience makes the line give up. The rack takes its level from
    /// the save, and both tests count on the default level giving two seats.
    /// </summary>
    public MaplePopulation(float serviceSeconds, float patience, int flyerRackLevel = 2)
    {
        var save = new SaveData
        {
            Global = { WorldId = PlaySession.Maple },
            World = { Stations = new List<SaveStation> { new() { id = "flyer_rack", level = flyerRackLevel } } },
        };
        // Both locals are filled inside the prepare callback, so the null-forgiving reads after
        // Resume rely on the callback having run by then.
        LineGuestAI? behaviour = null;
        AgentGuestSpawn? spawner = null;
        // the scene's own registry and floor, with this fixture's door in place of the content's
        _game = PlaySession.Resume(save, seed: 2024, prepare: game =>
        {
            var manager = SceneObject.FindFirst<AgentManager>()!;
            // With the content's spawners dropped, arrivals come through one door at a known
            // interval, which the timing checks need.
            manager.Spawns.Clear();
            behaviour = new LineGuestAI
            {
                Name = "MapleGuest",
                Behaviour = AIBehaviour.GUEST,
                stationTagEnter = game.Asset<StationTag>("tags/Entrance"),
                stationTagExit = game.Asset<StationTag>("tags/Exit"),
                DeskId = "flyer_rack",
            };
            var look = new AgentDefinition { Name = "Neighbour", Id = "neighbour", AgentAI = behaviour, Template = Walker(game) }.WithUid("neighbour");
            var flyer = game.Asset<ProductDef>("products/maple/Flyer");
            // Equal range bounds fix the interval at exactly 3 seconds, and the rule caps this
            // door at five guests in the list at once.
            spawner = new AgentGuestSpawn
            {
                Name = "maple-door",
                GuestCollection = new PeopleCollections { Name = "maple-looks", Agents = { look } },
                SpawnInterval = new Vantrel.Utils.Range(3f, 3f, true),
                GuestCount = { PopulationHost.Rule(5) },
                SpawnItems = { new SpawnItem { guid = "neighbour", Description = "a flyer", PatienceInQueue = patience, Order = { AgentsFixture.Line(flyer, count: 1) } } },
            }.WithUid("maple-door");
            manager.Spawns.Add(spawner);
        });
        Manager = _game.Agents!;
        Behaviour = behaviour!;
        Spawner = spawner!;
        Rack = _game.Station("flyer_rack");
        // The callback marks the guest's activity COMPLETE once its service time is up; the first
        // test's wait for every guest to be served depends on it.
        Strategy = RequestsWaitProcess.ServeWith(Rack, serviceSeconds, agent => agent.AgentAI!.Activity = AIActivity.COMPLETE);
    }

    public EngineHost Host => _game.Host;
    public LogCapture Logs => _game.Logs;
    public AgentManager Manager { get; }
    public AgentGuestSpawn Spawner { get; }
    public LineGuestAI Behaviour { get; }
    public Station Rack { get; }
    public RequestsWaitProcess Strategy { get; }

    public int Stat(Stats.StatType type) => _game.Stat(type);

    public T Asset<T>(string path) where T : DataAsset => _game.Asset<T>(path);

    /// <summary>
    /// Assembles the guest template by hand under an inactive holder, so the pattern itself is not
    /// active in the scene. The agent's Model must point at the instantiated model's transform, not
    /// at the walker's own.
    /// </summary>
    private static SceneObject Walker(PlaySession game)
    {
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var walker = SceneObject.Create("Neighbour", holder.Transform);
        walker.AddComponent<PathFollower>();
        var agent = walker.AddComponent<Agent>();
        var model = SceneObject.Instantiate(game.Host.Content!.Template("HumanoidModel")!, walker.Transform);
        model.Name = "Model";
        agent.Model = model.Transform;
        walker.AddComponent<TestStack>();
        return walker;
    }

    public void Dispose() => _game.Dispose();
}

public class PopulationMapleTests
{
    [Fact]
    public void Maple_guests_arrive_every_three_seconds_fill_the_chairs_and_the_line_are_served_leave_and_are_counted()
    {
        using var world = new MaplePopulation(serviceSeconds: 6f, patience: 0f);
        var arrivals = new List<float>();
        // Registered before the first step, so the list covers every arrival and its length can be
        // compared with the game's own counts.
        world.Manager.OnAgentAdded.AddListener(_ => arrivals.Add(ControllerGame.GameTime));
        var queue = world.Rack.Queue!;
        var mostInLine = 0;
        var seatedAtOnce = 0;
        var mostInside = 0;

        for (var t = 0f; t < 40f; t += 1f / 60f)
        {
            // The peaks are sampled after every one of roughly 2400 frames, because line, seats
            // and list all empty again before the assertions run.
            world.Host.Step();
            mostInLine = Math.Max(mostInLine, queue.QueueCount);
            seatedAtOnce = Math.Max(seatedAtOnce, world.Manager.People.Count(g => g.AgentAI?.CurrentAIState is AIState_Process));
            mostInside = Math.Max(mostInside, world.Manager.People.Count);
        }
        // Read while the door is still open, so a positive value shows guests being served during
        // normal running and not only in the drain below.
        var left = world.Stat(Stats.StatType.GUESTS_SERVED);
        world.Spawner.Enabled = false;
        // The spawner is off by now, otherwise newcomers could keep the list from emptying. A
        // second wait follows because a guest leaves the People list before its object has walked
        // out of the exit.
        world.Host.RunUntil(() => world.Manager.People.Count == 0 && world.Stat(Stats.StatType.GUESTS_SERVED) == arrivals.Count, 120f, "every guest served");
        world.Host.RunUntil(() => Scenes.Active.FindAll<Agent>().Count == 0, 60f, "every guest out of the exit");

        // A try every three seconds: at the cap of five a try spawns nobody, so later gaps are whole multiples.
        for (var i = 1; i < 5; i++) Assert.InRange(arrivals[i] - arrivals[i - 1], 3f - 0.001f, 3.05f);
        for (var i = 5; i < arrivals.Count; i++)
        {
            // Each try comes on the first frame at or after its time, so it may be up to a frame late.
            var gap = arrivals[i] - arrivals[i - 1];
            // A gap of 6.03 seconds rounds to 2 tries and leaves 0.03, inside the allowed 0.04;
            // the allowance grows by 0.02 per try because each try may slip by a frame.
            var tries = MathF.Round(gap / 3f);
            Assert.InRange(gap - 3f * tries, -0.001f, tries * 0.02f);
        }
        Assert.Equal(5, mostInside);
        Assert.True(arrivals.Count >= 7);
        Assert.Equal(2, seatedAtOnce);
        Assert.True(mostInLine >= 3, "guests wait along the line's curve behind the chairs");
        Assert.True(left > 0);
        // The added event, the entered statistic and the customer resource must agree, so a guest
        // counted twice or missed in one of them fails here.
        Assert.Equal(arrivals.Count, world.Stat(Stats.StatType.GUESTS_ENTERED));
        Assert.Equal((float)arrivals.Count, ControllerGame.Level!.ResourceCustomers!.Amount);
        // The missing protest spawner is the one warning tolerated, since this fixture sets none
        // up.
        Assert.DoesNotContain(world.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors);
    }

    [Fact]
    public void Maple_guests_waiting_behind_the_chairs_run_out_of_patience_and_leave_counted_as_exited()
    {
        // Service outlasts the 40 second run, so the first two guests never give up their chairs
        // and everyone behind them must wait out the 5 seconds.
        using var world = new MaplePopulation(serviceSeconds: 1000f, patience: 5f);

        world.Host.Run(40f);

        Assert.Equal(2, world.Strategy.Started.Count);
        Assert.True(world.Stat(Stats.StatType.GUESTS_EXITED) >= 2, "the guests on the line's curve gave up");
        Assert.Equal(0, world.Stat(Stats.StatType.GUESTS_SERVED));
        // Patience is 5 seconds and the extra 0.1 absorbs frame steps. The pattern in the filter
        // is what makes the cast below valid.
        Assert.All(world.Manager.People.Where(g => g.AgentAI?.CurrentAIState is AIState_Queue { InQueue: true }),
            g => Assert.True(((AIState_Queue)g.AgentAI!.CurrentAIState!).TimeInState.TotalSeconds <= 5.1));
    }
}
