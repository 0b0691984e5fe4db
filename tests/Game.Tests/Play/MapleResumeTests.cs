using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>What a player leaves in Maple Ward comes back with the saved game.</summary>
public class MapleResumeTests
{
    [Fact]
    public void The_carried_flyers_a_part_paid_marker_and_the_piles_money_come_back_and_the_player_starts_at_the_load_place()
    {
        var saved = Maple.Saved(Maple.Record("printer", 1, Maple.Repeat(Maple.Flyer, 8)), Maple.Record("flyer_rack", 1));
        saved.World.Cash = 25f;
        saved.World.Xp = 25;
        SaveData record;
        Vector3 leftAt;
        using (var game = PlaySession.Resume(saved))
        {
            game.WalkToWorkArea("printer");
            game.RunUntil(() => game.Carried == 4, 5f, "the player to pick up flyers");
            // the rack's next level costs 60: the 25 in cash go in and 35 are left to pay
            game.StandOnMarker("flyer_rack");
            game.RunUntil(() => game.Cash == 0f && !game.Player.IsSpending, 3f, "the player to pay what it has");
            game.Station("donation_box").AddMoney(37, null);
            leftAt = game.PlayerAt;
            record = ControllerGame.Instance!.BuildSaveData();
        }
        Assert.Equal(leftAt, record.World.Player.position);

        using var again = PlaySession.Resume(record);
        Assert.Equal(Enumerable.Repeat(Maple.Flyer, 4), again.Player.Carry!.Products.Select(p => p.Definition!.UniqueId));
        Assert.Equal(35f, again.Station("flyer_rack").MoneyLeftToUpgrade, 2);
        Assert.Equal(1, again.Station("flyer_rack").Level);
        Assert.Equal(37f, again.Pile("cash_box").Money);
        Assert.Equal((0f, 25f), (again.Cash, again.Xp));
        // a saved world opens with the player at the office's load place, whatever the record says
        Assert.Equal(again.Place("PlayerLoad") with { Y = 0f }, again.PlayerAt with { Y = 0f });
        Assert.Empty(again.Warnings);
    }
}
