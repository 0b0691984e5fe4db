/*
 * Plays a new headless game in each listed world, adds the reward straight to its quest pile, and
 * checks the bills shown half a second later and that collecting moves the whole sum into the
 * cash.
 */
using Vantrel.Idle;

namespace Game.Tests.Play;

public class QuestMoneyPileTests
{
    [Theory]
    [InlineData("cityhall", 30f, 6)]
    [InlineData("square", 50f, 6)]
    public void The_quest_reward_pile_of_a_world_shows_its_bills_and_pays_out_to_the_cash(string worldId, float reward, int bills)
    {
        using var world = PlaySession.NewGame(worldId);
        var pile = world.Pile("quest_money");
        var cash = world.Cash;
        pile.AddMoney(reward, null);
        world.Run(0.5f);

        Assert.Equal(bills, pile.Bills.Count(b => b.SceneObject.ActiveSelf));
        pile.CollectMoney();
        world.Run(1f);
        Assert.Equal(cash + reward, world.Cash, 3);
        Assert.Equal(0f, pile.Money);
    }
}
