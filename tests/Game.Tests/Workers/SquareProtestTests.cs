using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Workers;

/// <summary>Fairhaven Square's protest pen, its bouncer and its warning, on the real content.</summary>
public class SquareProtestTests
{
    private static WorkerWorld Square(int boothLevel) =>
        new("WorldSquare", "square", Array.Empty<SaveStation>(), save: ProtestsBegun(new SaveStation { id = "security_booth", level = boothLevel }));

    /// <summary>A square played up to experience level 3, where the protests begin, with these stations.</summary>
    internal static SaveData ProtestsBegun(params SaveStation[] stations)
    {
        var world = SaveDataWorld.CreateDefault("square");
        world.Xp = 50;
        world.Stations!.AddRange(stations);
        return new SaveData { Global = { WorldId = "square" }, World = world };
    }

    private static List<Agent> Protestors(WorkerWorld world) => world.Manager.People.Where(a => a.AgentAI is AgentAIProtestor).ToList();

    [Fact]
    public void A_bouncer_hired_at_the_booth_takes_the_marchers_signs_and_the_protest_warning_clears()
    {
        using var world = Square(boothLevel: 0);
        var warnings = ControllerGame.UI!.Warnings!;
        var pen = world.Station("protest_pen");
        var booth = world.Station("security_booth");
        var sign = world.Asset<ProductDef>("products/square/ProtestSign");
        world.RunUntil(() => warnings.HasWarning("protest"), 400f, "four marchers");
        var marchers = Protestors(world);
        var signs = marchers.Sum(p => p.Carry!.TotalProductCount);

        booth.Upgrade();
        var bouncer = world.Manager.People.Single(a => a.AgentAI is AgentAIBouncer);
        Assert.IsType<AgentWorker>(bouncer);
        Assert.Same(booth, bouncer.OwnerStation);
        // It asks for as many signs as it carries.
        Assert.Equal(6, bouncer.Order!.GetProductCount(sign));

        // A marcher the bouncer walks up to rejoins the end of the line, so the line may dip before any sign is taken.
        world.RunUntil(() => !warnings.HasWarning("protest") && world.Stat(Stats.StatType.PROTESTORS_DISPERSED) > 0, 300f, "the warning cleared");
        Assert.True(pen.Queue!.QueueCount < 4);
        Assert.False(pen.GetComponent<ProtestStationHandler>()!.isBlocked);
        var dispersed = world.Stat(Stats.StatType.PROTESTORS_DISPERSED);
        Assert.True(dispersed >= 1 && dispersed <= signs + 30, $"{dispersed} signs taken");
        // A marcher without signs goes home; the signs end in the recycling bin, and the bouncer never follows a marcher out.
        world.RunUntil(() => marchers.Any(m => !m.IsAlive() || !world.Manager.People.Contains(m)), 120f, "a marcher gone home");
        world.RunUntil(() => bouncer.Carry!.TotalProductCount == 0, 120f, "the bouncer's hands empty again");
        Assert.DoesNotContain(world.Logs.Messages(LogLevel.Warning), m => m.Contains("Cannot travel"));
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_bouncer_the_line_fills_to_the_threshold_and_stays_blocked()
    {
        using var world = Square(boothLevel: 0);
        var warnings = ControllerGame.UI!.Warnings!;
        var pen = world.Station("protest_pen");
        world.RunUntil(() => warnings.HasWarning("protest"), 400f, "the warning");
        Assert.Equal(4, pen.Queue!.QueueCount);
        var handler = pen.GetComponent<ProtestStationHandler>()!;
        Assert.True(handler.isBlocked);
        Assert.All(Protestors(world), p => Assert.Equal(AIActivity.PROTEST, p.AgentAI!.Activity));
        world.Run(120f);
        Assert.True(warnings.HasWarning("protest"));
        Assert.InRange(Protestors(world).Count, 4, 6);
    }
}

public class SquareSaveTests
{
    [Fact]
    public void A_saved_square_hires_its_bouncer_again_with_the_bought_capacity_and_starts_its_lines_afresh()
    {
        SaveDataWorld saved;
        using (var world = new WorkerWorld("WorldSquare", "square", Array.Empty<SaveStation>(),
                   save: SquareProtestTests.ProtestsBegun(new SaveStation { id = "security_booth", level = 1 })))
        {
            var bouncer = world.Manager.People.Single(a => a.AgentAI is AgentAIBouncer);
            bouncer.Definition!.CapacityLevel = 1;
            world.Run(120f);
            Assert.True(world.Stat(Stats.StatType.PROTESTORS_DISPERSED) > 0);
            saved = SaveDataWorld.CreateDefault("square");
            ControllerGame.StationManager!.SavePopulate(saved);
            world.Manager.SavePopulate(saved);
            // The shared asset goes back to its fresh level, as in a new session.
            bouncer.Definition.CapacityLevel = 0;
        }

        var save = new SaveData { Global = { WorldId = "square" }, World = saved };
        using var again = new WorkerWorld("WorldSquare", "square", Array.Empty<SaveStation>(), save: save);
        var hired = again.Manager.People.Single(a => a.AgentAI is AgentAIBouncer);
        Assert.Equal(1, again.Station("security_booth").Level);
        Assert.Equal(1, hired.Definition!.CapacityLevel);
        // Capacity level 1 of the bouncer carries 9: its first order asks for that many signs.
        Assert.Equal(9, hired.Order!.TotalProductCount());
        // Live agents are not saved: the pen starts empty.
        Assert.DoesNotContain(again.Manager.People, a => a.AgentAI is AgentAIProtestor);
        Assert.Equal(0, again.Station("protest_pen").Queue!.QueueCount);
        hired.Definition.CapacityLevel = 0;
    }
}

public class CityHallSaveTests
{
    [Fact]
    public void A_saved_city_hall_keeps_its_dock_stock_and_its_dog_and_sends_new_trucks_from_the_roads_start()
    {
        SaveDataWorld saved;
        int reams;
        using (var world = new WorkerWorld("WorldCityHall", "cityhall", new[] { new SaveStation { id = "dog_bed", level = 1 }, new SaveStation { id = "mail_room", level = 1 } }))
        {
            var paper = world.Roads.Single(r => r.SceneObject.Name == "PaperRoad");
            world.RunUntil(() => paper.trucks.Count > 0 && paper.trucks[0].State == Truck.TruckState.LEAVING, 60f, "a delivery made");
            reams = world.Station("loading_dock").Shelf!.Products.Count;
            Assert.InRange(reams, 5, 7);
            saved = SaveDataWorld.CreateDefault("cityhall");
            ControllerGame.StationManager!.SavePopulate(saved);
            world.Manager.SavePopulate(saved);
        }

        var save = new SaveData { Global = { WorldId = "cityhall" }, World = saved };
        using var again = new WorkerWorld("WorldCityHall", "cityhall", Array.Empty<SaveStation>(), save: save);
        Assert.Equal(reams, again.Station("loading_dock").Shelf!.Products.Count);
        Assert.Single(again.Manager.People, a => a.AgentAI is AgentAIDog);
        // Trucks are not saved: each road sends its first truck from the start again.
        foreach (var road in again.Roads)
        {
            var truck = Assert.Single(road.trucks);
            Assert.Equal(Truck.TruckState.APPROACH, truck.State);
            Assert.True(truck.Path < 1f);
        }
    }
}
