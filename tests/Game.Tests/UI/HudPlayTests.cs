using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.UI;

/// <summary>World 1's HUD while the main loop plays: what the counters show as the player builds, collects and levels up.</summary>
public class HudPlayTests
{
    [Fact]
    public void The_counters_follow_building_collecting_and_a_level_up_in_World_1()
    {
        using var game = PlaySession.NewGame();
        var ui = ControllerGame.UI!;
        string Cash() => ui.ResourceMoney!.text!.Value;
        string Bar() => ui.ResourceXp!.text!.Value;
        Assert.Equal(("30", "0/20", "1"), (Cash(), Bar(), ui.ResourceXp!.textLevel!.Value));
        game.Run(1.5f);

        // building the printer pays 10 and, once its stars have flown, shows 4 experience of the 20 of level 1
        game.StandOnMarker("printer");
        game.RunUntil(() => game.Station("printer").Level == 1 && !game.Player.IsSpending, 3f, "the printer to be built");
        game.RunUntil(() => Bar() == "4/20" && Cash() == "20", 4f, "the counters to show the build");
        Assert.Equal(1, ui.ResourceXp.Level!.Level);

        // collected bills fly to the cash counter, which counts up to the new amount
        game.Pile("cash_rack").AddMoney(40f, null);
        var flew = 0;
        game.WalkToPile("cash_rack");
        game.RunUntil(() =>
        {
            flew = Math.Max(flew, ui.particleTracker.Count);
            return game.Pile("cash_rack").Money == 0f && ui.particleTracker.Count == 0 && Cash() == "60";
        }, 4f, "the bills to reach the counter");
        Assert.True(flew > 0, "no bill flew to the counter");

        // 16 more experience reach level 2's 20: the star shows 2 (the dialog it asks for is the window test's)
        ControllerGame.Level!.ResourceXp!.Add(16f, true, 0f);
        game.RunUntil(() => ui.ResourceXp.Level.Level == 2, 1f, "the bar to reach level 2");
        Assert.Equal(("20/50", "2"), (Bar(), ui.ResourceXp.textLevel.Value));
        game.Run(2.5f);
        Assert.Empty(game.Warnings);
    }

    [Theory]
    [InlineData("maple", "30", "0/20")]
    [InlineData("cityhall", "60", "0/25")]
    [InlineData("square", "160", "0/20")]
    public void Every_world_starts_with_its_HUD_bound_to_its_cash_and_experience_table(string world, string cash, string bar)
    {
        using var game = PlaySession.NewGame(world);
        game.Run(0.5f);
        var ui = ControllerGame.UI!;

        Assert.Equal((cash, bar, "1"), (ui.ResourceMoney!.text!.Value, ui.ResourceXp!.text!.Value, ui.ResourceXp.textLevel!.Value));
        Assert.Equal(1, ui.ExperienceLevel!.Level!.Level);
        // things pooled for the world keep their own size: no interface canvas scales them
        var bill = Vantrel.Utils.Pooler.Spawn<WorldParticle>(WorldParticle.POOL_KEY_BILL)!;
        Assert.Equal(new System.Numerics.Vector3(0.34f, 0.04f, 0.18f), bill.Transform.Find("Bill")!.LossyScale);
        Assert.Empty(game.Warnings);
    }
}
