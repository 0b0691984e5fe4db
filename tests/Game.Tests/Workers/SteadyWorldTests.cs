using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Workers;

/// <summary>What a world holds at one moment, counted where a leak would pile up.</summary>
internal readonly record struct Census(int People, int AgentObjects, int Pooled, int Routines, int Waits, int Listeners)
{
    /// <summary>
    /// Counts the world now; the listeners are those on the long-lived events agents and markers subscribe to: the
    /// stations' queues, shelves and levels, the unlock event, the cash and the shared agent definitions.
    /// </summary>
    public static Census Take(AgentManager manager, IReadOnlyList<AgentDefinition> definitions)
    {
        var stations = ControllerGame.StationManager!;
        var listeners = stations.StationUnlockListenerCount + ControllerGame.Level!.ResourceCash!.OnChanged.ListenerCount;
        foreach (var station in stations.Stations)
        {
            if (!station.IsAlive()) continue;
            listeners += station.OnStationLevelChanged.ListenerCount;
            if (station.Queue.IsAlive()) listeners += station.Queue!.OnQueueChanged.ListenerCount;
            if (station.Shelf.IsAlive()) listeners += station.Shelf!.OnShelfChanged.ListenerCount;
        }
        foreach (var definition in definitions) listeners += definition.LevelChangedListenerCount;
        var pooled = Vantrel.Utils.Pooler.poolers!.Sum(p => p.pools.Values.Sum(q => q.queue.Count + q.spawned.Count));
        return new Census(manager.People.Count, SceneObject.FindAll<Agent>(includeInactive: true).Count, pooled,
            Routine.RunningCount, Wait.PendingCount, listeners);
    }

    /// <summary>Every agent definition the world's content holds.</summary>
    public static List<AgentDefinition> Definitions(Func<string, AgentDefinition> asset, string world) =>
        Directory.GetFiles(Path.Combine(FlowHost.ContentRoot, "assets", "agents", world), "*.asset.json")
            .Select(f => asset($"agents/{world}/{Path.GetFileName(f)[..^".asset.json".Length]}")).ToList();

    /// <summary>Plays an hour in tenth-of-a-second frames, counting the world every ten minutes.</summary>
    public static List<Census> AnHour(EngineHost host, Func<Census> take, Action? everyMinute = null)
    {
        var samples = new List<Census>();
        for (var minute = 1; minute <= 60; minute++)
        {
            for (var i = 0; i < 600; i++) host.Step(0.1f);
            everyMinute?.Invoke();
            if (minute % 10 == 0) samples.Add(take());
        }
        return samples;
    }

    /// <summary>
    /// Steady: after the first ten minutes every count stays within the slack of the most the first sample's world
    /// could hold, and the last half-hour is no higher than the first.
    /// </summary>
    public static void AssertSteady(List<Census> samples, Census slack)
    {
        var first = samples[0];
        var report = string.Join("; ", samples);
        foreach (var s in samples)
        {
            Assert.True(s.People <= first.People + slack.People, report);
            Assert.True(s.AgentObjects <= first.AgentObjects + slack.AgentObjects, report);
            Assert.True(s.Pooled <= first.Pooled + slack.Pooled, report);
            Assert.True(s.Routines <= first.Routines + slack.Routines, report);
            Assert.True(s.Waits <= first.Waits + slack.Waits, report);
            Assert.True(s.Listeners <= first.Listeners + slack.Listeners, report);
        }
        // A leak grows with time, so the later half tops the earlier one by more than the world's own ups and downs.
        var early = samples.Take(3).ToList();
        var late = samples.Skip(3).ToList();
        Assert.True(late.Max(s => s.Listeners) <= early.Max(s => s.Listeners) + slack.Listeners / 2, report);
        Assert.True(late.Max(s => s.Waits) <= early.Max(s => s.Waits) + slack.Waits / 2, report);
        Assert.True(late.Max(s => s.Routines) <= early.Max(s => s.Routines) + slack.Routines / 2, report);
    }
}

public class SteadyWorldTests
{
    [Fact]
    public void An_hour_of_supporters_taking_flyers_the_volunteer_stocks_leaves_the_agents_pools_routines_and_listeners_steady()
    {
        using var game = PlaySession.WithStations(Maple.Record("printer", 1), Maple.Record("flyer_rack", 3));
        var manager = game.Agents!;
        var definitions = Census.Definitions(game.Asset<AgentDefinition>, PlaySession.Maple);
        Assert.Single(manager.People, a => a.AgentType == AgentType.WORKER);

        var paid = 0f;
        var samples = Census.AnHour(game.Host, () => Census.Take(manager, definitions), () =>
        {
            // The piles are collected, as the player walking by would.
            foreach (var pile in SceneObject.FindAll<MoneyStack>())
            {
                paid += pile.Money;
                pile.Money = 0;
            }
        });

        var served = game.Stat(Stats.StatType.GUESTS_SERVED);
        Assert.True(served > 100 && paid > 0, $"{served} supporters served, {paid} paid");
        Census.AssertSteady(samples, new Census(People: 10, AgentObjects: 10, Pooled: 30, Routines: 10, Waits: 10, Listeners: 20));
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void An_hour_of_protestors_cleared_by_the_bouncer_leaves_the_agents_pools_routines_and_listeners_steady()
    {
        using var world = new WorkerWorld("WorldSquare", "square", Array.Empty<SaveStation>(),
            save: SquareProtestTests.ProtestsBegun(new SaveStation { id = "security_booth", level = 1 }));
        var definitions = Census.Definitions(world.Asset<AgentDefinition>, "square");
        Assert.Single(world.Manager.People, a => a.AgentAI is AgentAIBouncer);

        var samples = Census.AnHour(world.Host, () => Census.Take(world.Manager, definitions));

        var dispersed = world.Stat(Stats.StatType.PROTESTORS_DISPERSED);
        Assert.True(dispersed > 30, $"{dispersed} signs taken");
        // Marchers came and went all hour: each one entering takes the next number.
        Assert.True(world.Manager.AgentId > 30, $"{world.Manager.AgentId} agents entered");
        Census.AssertSteady(samples, new Census(People: 8, AgentObjects: 8, Pooled: 30, Routines: 15, Waits: 15, Listeners: 15));
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
