/*
 * Checks two small services of the game: finding a cash pile by id, which a quest requirement can
 * then test, and the lists of warnings and toast messages. The pile test builds a hierarchy under
 * the game object and switches objects on and off between lookups, so the order of its lines
 * matters.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class WorldServicesTests
{
    [Fact]
    public void The_first_active_cash_pile_below_the_world_is_found_by_id_ignoring_case_and_quests_can_test_its_money()
    {
        using var world = new StationsFixture();
        // The inactive pile comes first and shares the id, so a lookup that did not skip inactive
        // objects would return this one with its 500.
        var hidden = SceneObject.Create("Quest Money (hidden)", world.Game.Transform);
        var stale = hidden.AddComponent<MoneyStack>();
        stale.Id = "quest_money";
        stale.Money = 500f;
        hidden.SetActive(false);
        var pile = SceneObject.Create("Quest Money", world.Game.Transform).AddComponent<MoneyStack>();
        pile.Id = "quest_money";
        pile.Money = 12.5f;
        // Has a valid id but no parent in the world, so the lookup for it must find nothing.
        SceneObject.Create("Elsewhere").AddComponent<MoneyStack>().Id = "other";
        world.Start();

        Assert.Same(pile, ControllerGame.GetMoneyStack("QUEST_MONEY"));
        pile.SceneObject.SetActive(false);
        Assert.Null(ControllerGame.GetMoneyStack("quest_money"));
        pile.SceneObject.SetActive(true);
        Assert.Null(ControllerGame.GetMoneyStack("other"));
        Assert.Null(ControllerGame.GetMoneyStack(""));
        // Works only because the pile was switched on again above: its 12.5 passes a range built
        // from 12.
        var requirement = new Requirement { Type = Requirement.RequirementType.MONEY_STACK, Id = "quest_money", ValueRange = new Vantrel.Utils.RangeInt(12, false) };
        Assert.True(requirement.IsPassed(world.Level.Stats, -1f, Requirement.EvaluatorSource.QUESTS));
    }

    [Fact]
    public void Warnings_are_unique_by_id_ignoring_case_and_need_a_text_and_toasts_need_one_too()
    {
        using var world = new StationsFixture();
        var warnings = new SceneObject("Warnings").AddComponent<Warnings>();
        var messages = new SceneObject("Messages").AddComponent<Messages>();
        var clicks = 0;

        Assert.True(warnings.AddWarning("protest", null, "Protest at the door!", () => clicks++));
        Assert.False(warnings.AddWarning("PROTEST", null, "Again", null));
        Assert.False(warnings.AddWarning("empty", null, "", null));
        // The different casing must still reach the stored action, which raises clicks to 1.
        // Removing an unknown id is harmless.
        warnings.Click("Protest");
        warnings.RemoveWarning("nothing");
        warnings.RemoveWarning("protest");
        messages.AddMessage(null);
        messages.AddMessage("");
        messages.AddMessage("New: Flyer rack!");

        Assert.Equal((1, 0), (clicks, warnings.Count));
        Assert.Equal(new[] { "New: Flyer rack!" }, messages.Shown);
    }
}
