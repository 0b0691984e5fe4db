/*
 * Loads the authored quests and missions of two worlds through ContentWorld and compares them with
 * figures written in the test data. The arrays of ids, totals and rewards are parallel: index i in
 * each describes the quest at position i of the collection. Adding, removing or reordering a quest
 * therefore means changing its row here in step.
 */
using Vantrel.Idle;

namespace Game.Tests.Content;

/// <summary>The authored crises and missions of City Hall and the square, as the worlds will reference them.</summary>
public class QuestContentTests
{
    [Theory]
    [InlineData("WorldCityHall", "cityhall", new[] { "q_tax_rush", "q_auditor", "q_parade" }, new[] { 18, 8, 16 }, new[] { 800, 2500, 4000 })]
    [InlineData("WorldSquare", "square", new[] { "q_rally", "q_debate", "q_recount" }, new[] { 16, 10, 24 }, new[] { 3000, 6000, 12000 })]
    public void Each_crisis_orders_its_whole_total_from_guests_that_skip_desks_and_checkouts_and_pays_cash(
        string scene, string world, string[] ids, int[] totals, int[] rewards)
    {
        using var content = new ContentWorld(scene, world);
        var collection = content.Asset<QuestCollection>($"quests/{world}/Quests");

        Assert.Equal(ids, collection.Quests.Select(q => q.Id));
        for (var i = 0; i < ids.Length; i++)
        {
            var def = collection.Quests[i];
            var quest = new QuestData { Def = def };
            // The total is read after BuildOrders has run on a fresh QuestData; the level may be
            // null here, so null stats can be passed.
            quest.BuildOrders(ControllerGame.Level?.Stats);
            Assert.Equal(totals[i], quest.productTransferCountTotal);
            var rule = Assert.Single(def.Spawning!.GuestCount);
            Assert.True(rule.Requirements is null or { Count: 0 }, def.Id + " count rule must not be gated");
            var item = Assert.Single(def.Spawning.SpawnItems);
            // Either flag alone fails the check, because the negation covers both.
            Assert.False(item.VisitDesk || item.PayForOrder, def.Id + " guests must go straight to their products");
            Assert.True(item.PatienceInQueue > 0f, def.Id + " guests need patience");
            Assert.Equal(rewards[i], def.RewardMoney());
            Assert.NotEmpty(def.Boosts!);
            Assert.All(def.Boosts!, b => Assert.NotNull(b.Boost));
            Assert.NotEmpty(def.dialogButtons);
        }
        // Duplicates shrink the distinct count, so two quests sharing a UniqueId make the sides
        // differ.
        Assert.Equal(collection.Quests.Count, collection.Quests.Select(q => q.UniqueId).Distinct().Count());
    }

    [Theory]
    [InlineData("WorldCityHall", "cityhall")]
    [InlineData("WorldSquare", "square")]
    public void Every_mission_has_a_goal_and_its_own_guid(string scene, string world)
    {
        using var content = new ContentWorld(scene, world);
        var missions = content.Asset<MissionCollection>($"missions/{world}/Missions").Missions;

        // A mission added to either world must raise this count and the one in the guid check
        // below.
        Assert.Equal(7, missions.Count);
        Assert.All(missions, m => Assert.NotEmpty(m.Requirements!));
        Assert.Equal(7, missions.Select(m => m.guid).Distinct().Count());
    }
}
