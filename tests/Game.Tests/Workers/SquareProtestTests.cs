using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Workers;

/// <summary>Fairhaven Square's protest pen, its bouncer and its warning, on the real content.</summary>
public class SquareProtestTests
{
    private static WorkerWorld Square(int boothLevel) =>
        new("WorldSquare", "square", new[] { new SaveStation { id = "security_booth", level = boothLevel } });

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
