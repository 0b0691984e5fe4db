/*
 * Checks how stations get their workers: who is hired at the start, who is kept or dismissed when
 * staffing is worked out again, and where a hired worker appears and walks to. Build and AtLevel
 * prepare an office station and a save that puts it at a chosen level; the world is started after
 * the station is defined, and hiring happens during that start. The last test class builds its own
 * two stations to compare starting places, and StationsFixtureDefs supplies the definitions for
 * both.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Agents;

public class PopulationWorkersTests
{
    private sealed class Office
    {
        public required PopulationHost World;
        public required Station Station;
        public required AgentDefinition A;
        public required AgentDefinition B;
        public readonly List<Agent> Added = new();
        public readonly List<Agent> Removed = new();

        /// <summary>
        /// Worked out again on each read, in the order of the manager's list, so it shows the
        /// current staff and not those first hired.
        /// </summary>
        public List<AgentDefinition?> Staff => World.Manager.People.Where(p => p.OwnerStation == Station).Select(p => p.Definition).ToList();
    }

    // Levels 0 and 2 employ one worker each (kinds A and B), level 1 nobody, level 3 nobody but names B.
    private static Office Build(PopulationHost world)
    {
        // Both kinds share one behaviour, so they differ by definition alone, and that is what
        // staffing is matched on.
        var worker = new StayingWorkerAI { Name = "Worker", stationTagEnter = world.EnterTag };
        var a = world.Kind("clerk-a", worker);
        var b = world.Kind("clerk-b", worker);
        var station = world.World.Station("office", StationsFixtureDefs.Levels(world,
            new StationLevel { WorkerCount = 1, WorkerDefinition = a },
            new StationLevel(),
            new StationLevel { WorkerCount = 1, WorkerDefinition = b },
            new StationLevel { WorkerCount = 0, WorkerDefinition = b }));
        station.Transform.Position = new System.Numerics.Vector3(0, 0, -5);
        return new Office { World = world, Station = station, A = a, B = b };
    }

    /// <summary>
    /// The id must equal the one given in Build, or the saved level would not reach the office.
    /// </summary>
    private static SaveData AtLevel(int level) => new()
    {
        Global = { WorldId = "world_test" },
        World = { Stations = new List<SaveStation> { new() { id = "office", level = level } } },
    };

    [Fact]
    public void World_start_hires_each_level_its_own_kind_and_an_upgrade_keeps_them_without_rehiring()
    {
        using var world = new PopulationHost();
        var office = Build(world);
        // Listeners go on before the start because the hiring happens inside it.
        world.Manager.OnAgentAdded.AddListener(office.Added.Add);
        world.Manager.OnAgentRemoved.AddListener(office.Removed.Add);
        world.Start(AtLevel(2));

        // Staffing adds up over the levels reached: level 0 asks for one A, level 1 for nobody and
        // level 2 for one B, so an office at level 2 has both.
        Assert.Equal(new[] { office.A, office.B }, office.Staff);
        Assert.All(world.Manager.People, w => Assert.Equal(AgentType.WORKER, w.AgentType));
        Assert.Equal(2, office.Added.Count);
        // A copy, so the comparison after the upgrade is with the same workers and not with the
        // live list itself.
        var hired = world.Manager.People.ToList();

        // Level 3 names kind B with a count of 0, which must neither dismiss the B hired for level
        // 2 nor hire another.
        office.Station.Upgrade();

        Assert.Equal(3, office.Station.Level);
        Assert.Equal(hired, world.Manager.People);
        Assert.Equal(2, office.Added.Count);
        Assert.Empty(office.Removed);
        Assert.All(hired, w => Assert.True(w.IsAlive()));
    }

    [Fact]
    public void Workers_no_level_asks_for_are_destroyed_and_kept_ones_raise_no_event()
    {
        using var world = new PopulationHost();
        var office = Build(world);
        world.Start(AtLevel(0));
        // At level 0 only one A is asked for, so this B is surplus. It is hired before the
        // listeners go on, which keeps its own arrival out of Added.
        var extra = world.Manager.InstantiateWorker(office.B, office.Station, false)!;
        world.Manager.OnAgentAdded.AddListener(office.Added.Add);
        world.Manager.OnAgentRemoved.AddListener(office.Removed.Add);

        world.Manager.UpdateWorkers(office.Station, false);

        Assert.Equal(new[] { office.A }, office.Staff);
        Assert.Empty(office.Added);
        Assert.Equal(new[] { extra }, office.Removed);
        // The surplus worker is gone as soon as the call returns, without a frame being run.
        Assert.False(extra.IsAlive());
    }

    [Fact]
    public void A_hired_worker_walks_from_its_entry_door_to_its_station()
    {
        using var world = new PopulationHost();
        var office = Build(world);
        world.Start(AtLevel(0));
        var worker = Assert.Single(world.Manager.People);

        // Measured before any frame runs, so it is the starting place and not a point on the walk.
        Assert.True(System.Numerics.Vector3.Distance(worker.Transform.Position, PopulationHost.EntryAt) < 0.5f, "a worker starts at its entry door");
        world.RunUntil(() => worker.AgentAI!.CurrentAIState is IdleStep, 20f, "the worker at its station");

        Assert.Same(office.Station, worker.OwnerStation);
        Assert.Equal("WORKER 0", worker.SceneObject.Name);
        Assert.True(System.Numerics.Vector3.Distance(worker.Transform.Position, office.Station.Transform.Position) <= 1.3f);
        Assert.True(world.Manager.HasAgent(office.A));
        Assert.Same(worker, world.Manager.GetAgentById("clerk-a"));
        // Ids are matched with case.
        Assert.Null(world.Manager.GetAgentById("CLERK-A"));
    }
}

public class PopulationWorkerStartTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_worker_whose_entry_has_a_work_place_starts_at_its_own_station_s_or_else_at_the_entry_s(bool ownWorkArea)
    {
        using var world = new PopulationHost();
        var hall = world.World.Model("Hall", marker: false);
        // The spot lies 3 along z from a hall at (-10, 0, 8), so a worker falling back to the
        // entry's work place starts at (-10, 0, 11).
        var hallSpot = SceneObject.Create("Work", hall.Transform);
        hallSpot.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 3);
        hallSpot.AddComponent<StationWorkArea>();
        world.World.Station("hall", StationsFixtureDefs.Levels(world, new StationLevel { Model = hall }).WithTags(world.EnterTag)).Transform.Position = new System.Numerics.Vector3(-10, 0, 8);
        var office = world.World.Model("Office", marker: false);
        if (ownWorkArea)
        {
            var spot = SceneObject.Create("Work", office.Transform);
            // With the office at (5, 0, -5) this offset puts the worker's own work place at (7, 0,
            // -5), which is preferred over the hall's.
            spot.Transform.LocalPosition = new System.Numerics.Vector3(2, 0, 0);
            spot.AddComponent<StationWorkArea>();
        }
        var kind = world.Kind("clerk", new StayingWorkerAI { Name = "Worker", stationTagEnter = world.EnterTag });
        var station = world.World.Station("office", StationsFixtureDefs.Levels(world, new StationLevel { Model = office, WorkerCount = 1, WorkerDefinition = kind }));
        station.Transform.Position = new System.Numerics.Vector3(5, 0, -5);
        // The host's default entry loses its tags so that the hall is the station found for the
        // enter tag.
        world.Entry.StationDef!.Tags!.Clear();

        world.Start();

        var worker = Assert.Single(world.Manager.People);
        var expected = ownWorkArea ? new System.Numerics.Vector3(7, 0, -5) : new System.Numerics.Vector3(-10, 0, 11);
        Assert.True(System.Numerics.Vector3.Distance(expected, worker.Transform.Position) < 0.3f, $"started at {worker.Transform.Position}");
    }
}

internal static class StationsFixtureDefs
{
    /// <summary>A station definition whose levels each get a plain model.</summary>
    public static StationDef Levels(PopulationHost world, params StationLevel[] levels)
    {
        // Fills in only missing models, so a model the caller chose is kept. The level objects
        // passed in are changed in place.
        for (var i = 0; i < levels.Length; i++) levels[i].Model ??= world.World.Model("Office" + i, marker: false);
        return Game.Tests.Stations.StationsFixture.Def(levels);
    }

    /// <summary>
    /// Replaces the definition's tags instead of adding to them, and returns the same object so
    /// that calls can be chained.
    /// </summary>
    public static StationDef WithTags(this StationDef def, params StationTag[] tags)
    {
        def.Tags = tags.ToList();
        return def;
    }
}
