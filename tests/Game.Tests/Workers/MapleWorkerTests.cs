/*
 * Follows one volunteer on the real Maple content, from printer to flyer rack. The Maple helper
 * builds the world with both stations and attaches the shelf processes and the flyer producer that
 * stand in for the stations' own work. One test lets the whole fetch and deposit run; the other
 * takes the drop station away in mid-trip and records the AI states that lead to the bin.
 */
using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Workers;

/// <summary>Maple Ward's volunteer, hired by the flyer rack, on the real content.</summary>
public class MapleWorkerTests
{
    private static WorkerWorld Maple(out Station printer, out Station rack, out WorkerShelfProcess printerProcess, out WorkerShelfProcess rackProcess)
    {
        // A lambda cannot use out parameters, so the callback fills these locals and they are
        // copied out afterwards. That relies on the WorkerWorld constructor having run the
        // callback before it returns.
        WorkerShelfProcess? p = null, r = null;
        var world = new WorkerWorld("WorldMaple", "maple",
            new[] { new SaveStation { id = "printer", level = 1 }, new SaveStation { id = "flyer_rack", level = 3 } },
            w =>
            {
                p = WorkerShelfProcess.On(w.Station("printer"));
                ShelfProducer.On(w.Station("printer"));
                r = WorkerShelfProcess.On(w.Station("flyer_rack"));
            });
        printer = world.Station("printer");
        rack = world.Station("flyer_rack");
        printerProcess = p!;
        rackProcess = r!;
        return world;
    }

    private static Agent Volunteer(WorkerWorld world) =>
        world.Manager.People.Single(a => a.AgentType == AgentType.WORKER && a.Definition?.Id == "volunteer");

    [Fact]
    public void A_hired_volunteer_fetches_flyers_from_the_printer_and_stocks_the_rack()
    {
        using var world = Maple(out var printer, out var rack, out var printerProcess, out var rackProcess);
        var volunteer = Volunteer(world);
        Assert.IsType<AgentWorker>(volunteer);
        Assert.IsType<AgentAIWorker>(volunteer.AgentAI);
        Assert.Same(rack, volunteer.OwnerStation);
        var flyer = world.Asset<ProductDef>("products/maple/Flyer");

        // The order asks for what the hiring level's volunteer carries (capacity level 0: 3).
        Assert.Equal(3, volunteer.Order!.GetProductCount(flyer));
        var carried = 0;
        world.RunUntil(() =>
        {
            // Keeps the highest count, because the hands may be empty again by the time the rack
            // holds three flyers.
            carried = Math.Max(carried, volunteer.Carry!.GetProductCount(flyer));
            return rack.Shelf!.GetProductCount(flyer) >= 3;
        }, 240f, "the rack stocked by the volunteer");

        Assert.True(carried > 0, "the volunteer carried flyers");
        Assert.True(printerProcess.Served > 0 && rackProcess.Served > 0);
        // Deposited, it starts a new fetch.
        world.RunUntil(() => volunteer.Order is not null && volunteer.AgentAI!.Activity == AIActivity.GATHER, 10f, "a new order");
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void With_no_drop_station_the_volunteer_strolls_snoozes_three_times_then_bins_its_flyers()
    {
        using var world = Maple(out var printer, out var rack, out _, out _);
        var volunteer = Volunteer(world);
        var ai = (AgentAIWorker)volunteer.AgentAI!;
        // Waits for flyers in hand, so the drop tags are swapped while the choice of where to take
        // them still lies ahead.
        world.RunUntil(() => volunteer.Carry!.TotalProductCount > 0, 120f, "flyers in hand");
        // The rack goes away: nowhere to take the flyers but the recycling bin.
        ai.AllowedDrop = new List<StationTag> { world.Asset<StationTag>("tags/ButtonPress") };
        var states = new List<string>();
        // Notes the snooze count together with the state, so "AIState_Snooze:2" means the count
        // had already risen to 2 when the second snooze was announced.
        ai.OnAIStateChanged.AddListener(() => states.Add(ai.CurrentAIState!.GetType().Name + ":" + ai.snoozeCount));
        // Since && binds tighter than ||, this ends either on a walk to the bin with a deposit to
        // follow, or as soon as the hands are empty, in case that walk was missed between two
        // checks.
        world.RunUntil(() => ai.CurrentAIState is AIState_WorkerWalkTo { nextState: AIState_Process { type: Station.ProcessType.DEPOSIT } p }
            && p.station?.Id == "recycling_bin" || volunteer.Carry!.TotalProductCount == 0, 30f, "the way to the bin");
        // Drops whatever the volunteer was still doing before the stroll. Of the rest only the
        // first four are compared, so the walk to the bin after them does not matter.
        var snoozes = states.SkipWhile(s => !s.StartsWith("AIState_WalkNearby")).ToList();
        Assert.Equal(new[] { "AIState_WalkNearby:0", "AIState_Snooze:1", "AIState_Snooze:2", "AIState_Snooze:3" }, snoozes.Take(4));
    }
}
