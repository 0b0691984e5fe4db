/*
 * Checks what the population writes to a save and what it takes back: each spawner's next try
 * time, used-up rules and items, and worker levels. Build gives every world the same spawner,
 * rules, items and volunteer with fixed ids, since records are matched by id. A test calls Build
 * before Start, because loading applies the records to whatever is registered by then.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Agents;

public class PopulationSaveTests
{
    // The same authored assets in every world of a test: ids are what the save matches.
    private static (AgentGuestSpawn Spawner, SpawnCount Once, SpawnItem Item) Build(PopulationHost world)
    {
        // The consumable rule and item stand first, each with a lasting one behind it, so the
        // spawner still has something to use after its first guest.
        var once = PopulationHost.Rule(10, 3f, guid: "opening-rule");
        once.Consume = ConsumeType.CONSUME_ON_PASS;
        var item = world.Item(guid: "opening-guest");
        item.Consume = ConsumeType.CONSUME_ON_PASS;
        var spawner = world.Spawner("front-door", once, item, interval: 4f);
        spawner.GuestCount.Add(PopulationHost.Rule(10, 6f, guid: "steady-rule"));
        spawner.SpawnItems.Add(world.Item(guid: "steady-guest"));
        var volunteer = AgentsFixture.Volunteer();
        world.Manager.workersCollection!.Agents.Add(volunteer);
        return (spawner, once, item);
    }

    [Fact]
    public void The_population_saves_next_tries_used_up_rules_and_workers_levels_and_restores_them()
    {
        // Declared outside the using block so that the saved data outlives the first world, which
        // is disposed before the second one is built.
        SaveDataWorld saved = new();
        float nextTry;
        using (var world = new PopulationHost())
        {
            world.Strategy.Seconds = 1000f;
            var (spawner, _, _) = Build(world);
            world.Start();
            world.Manager.workersCollection!.Agents[0].SpeedLevel = 2;
            // The first try comes 4 seconds after the start, so 4.5 seconds hold exactly one
            // arrival, and that single spawn uses up both the rule and the item.
            world.Run(4.5f);
            Assert.Single(world.Manager.People);
            // Taken just before saving and compared exactly later, so the time must survive the
            // round trip without being recomputed from the interval.
            nextTry = spawner.nextSpawnTime;
            world.Manager.SavePopulate(saved);
        }

        Assert.Equal(new[] { ("front-door", nextTry) }, saved.Spawners!.Select(s => (s.uid!, s.nextSpawnTime)));
        Assert.Equal(new[] { "opening-rule", "opening-guest" }, saved.SpawnsConsumed);
        Assert.Equal(2, Assert.Single(saved.AgentDefinitions!).levelSpeed);

        using var again = new PopulationHost();
        var (restored, once, item) = Build(again);
        again.Start(new SaveData { Global = { WorldId = "world_test" }, World = saved });

        Assert.Equal(nextTry, restored.nextSpawnTime);
        Assert.True(once.IsConsumed);
        Assert.True(item.IsConsumed);
        Assert.Equal(2, again.Manager.workersCollection!.Agents[0].SpeedLevel);
        // Guests themselves are not brought back; the restored world starts with an empty list.
        Assert.Empty(again.Manager.People);
    }

    [Fact]
    public void Saved_records_naming_unknown_spawners_rules_or_definitions_are_logged_and_skipped()
    {
        using var world = new PopulationHost();
        var (spawner, once, _) = Build(world);
        var save = new SaveData
        {
            Global = { WorldId = "world_test" },
            World =
            {
                Spawners = new List<SaveSpawner> { new() { uid = "gone-door", nextSpawnTime = 50f }, new() { uid = "front-door", nextSpawnTime = 20f } },
                SpawnsConsumed = new List<string> { "retired-rule", "opening-rule" },
                AgentDefinitions = new List<SaveAgentDefinition> { new() { hash = "nobody", levelSpeed = 3 }, new() { hash = "volunteer-uid", levelCapacity = 1 } },
            },
        };

        world.Start(save);

        Assert.Equal(20f, spawner.nextSpawnTime);
        Assert.True(once.IsConsumed);
        Assert.Equal(1, world.Manager.workersCollection!.Agents[0].CapacityLevel);
        Assert.Equal(1, world.LogCount(string.Format(AgentManager.SpawnerNotFound, "gone-door")));
        Assert.Equal(1, world.LogCount(string.Format(AgentManager.RuleNotFound, "retired-rule")));
        Assert.Equal(1, world.LogCount(PeopleCollections.DefinitionNotFound));
    }

    [Fact]
    public void A_spawner_without_a_record_tries_first_one_interval_after_the_start()
    {
        using var world = new PopulationHost();
        var (spawner, _, _) = Build(world);

        world.Start();

        // The spawner's own 4 seconds set the first try, not the 3 seconds of its first rule.
        Assert.Equal(ControllerGame.GameTime + 4f, spawner.nextSpawnTime, 3);
        Assert.Equal(0, world.LogCount("not found"));
        Assert.Equal(1, world.LogCount(AgentManager.NoProtestors));
    }
}
