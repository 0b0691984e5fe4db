using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Workers;

/// <summary>Fairhaven Square's runners, hired by the stalls, on the real content.</summary>
public class SquareRunnerTests
{
    private const string Ballot = "e74d104f-ad50-4963-8c19-f010674fb967";

    [Fact]
    public void A_runner_with_nothing_to_fetch_and_no_bin_to_go_to_waits_for_work_and_fetches_once_there_is_some()
    {
        // The stand hires a runner at its second level; its boards are full, so there is nothing anywhere to fetch.
        using var world = new WorkerWorld("WorldSquare", "square",
            new[] { new SaveStation { id = "ballot_stand", level = 2, shelfProductGuids = Enumerable.Repeat(Ballot, 16).ToList() } });
        Assert.Null(world.Asset<AgentAIWorker>("ai/square/Runner").stationTagTrash);
        var runner = world.Manager.People.Single(a => a.Definition?.Id == "runner");
        var stand = world.Station("ballot_stand");
        Assert.Equal(16, stand.Shelf!.Products.Count);

        world.Run(60f);
        Assert.True(runner.IsAlive());
        Assert.Equal(AIActivity.SNOOZE, runner.AgentAI!.Activity);
        Assert.Equal(0, runner.Carry!.TotalProductCount);

        // Once ballots are gone from the stand and the printer prints, the runner stocks the stand again.
        var kind = world.Asset<ProductDef>("products/square/Ballot");
        for (var i = 0; i < 6; i++) SceneObject.Destroy(stand.Shelf.RemoveProduct(kind)!.SceneObject);
        world.Station("ballot_printer").Upgrade();
        world.RunUntil(() => stand.Shelf.Products.Count == 16, 120f, "the runner's ballots on the stand");
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
