/*
 * Plays whole crises in a running world: the start when the XP requirement is met, guests and
 * boosts while it lasts, and the payout and clean-up at the end. QuestHost supplies the quests and
 * the means to serve their guests. Time and stats play different parts here: the start, the
 * arrival of guests and the payout need the clock to run, while a stat change makes the manager
 * check for completion at once. That is why the tests call Stats.Add with 0 after serving: the
 * value stays the same, but the check is made.
 */
using Engine;
using Game.Tests.Agents;
using Vantrel.Idle;
using Spawning = Vantrel.Idle.QuestDef.QuestGuestSpawning;

namespace Game.Tests.Quests;

public class QuestManagerTests
{
    [Theory]
    [InlineData(Spawning.NONE)]
    [InlineData(Spawning.STOP_SPAWN)]
    [InlineData(Spawning.EXIT_GUESTS)]
    public void A_crisis_starts_on_its_requirements_runs_its_guests_boosts_and_looks_then_pays_and_undoes_them(Spawning modify)
    {
        using var host = new QuestHost();
        var def = host.Quest("strike", guests: 2, papers: 2, modify: modify);
        host.Population.Strategy.Seconds = 1000f;
        host.Start();
        var ordinary = host.Population.SpawnGuest();
        // The XP stat has not reached 3 yet, so time alone must not start the crisis.
        host.Run(2.5f);
        Assert.Null(host.Data(def));

        host.Stats.Set(Stats.StatType.XP, 3);
        host.RunUntil(() => host.Data(def) is not null, 2f, "the crisis to start");
        var quest = host.Data(def)!;
        // 2 guests with 2 papers each give 4 transfers, the number the progress bar is later
        // measured against.
        Assert.Equal(4, quest.productTransferCountTotal);
        Assert.Equal("strike_ambience", AudioMixer.Current.CurrentAmbience);
        Assert.True(host.Vignette.SceneObject.ActiveSelf);
        Assert.Equal(1, host.Population.Desk.Boosts?.Count ?? 0);
        Assert.Equal(modify == Spawning.NONE, host.Manager.IsGuestSpawnEnabled());
        // EXIT_GUESTS alone sends away guests who were already there; STOP_SPAWN just keeps new
        // ones out. A guest sent away may be gone already or have finished its activity, so either
        // counts.
        Assert.Equal(modify == Spawning.EXIT_GUESTS, ordinary.IsDestroyed || ordinary.AgentAI!.Activity == AgentAI.AIActivity.COMPLETE);
        var row = Assert.Single(host.Manager.Items);
        Assert.Equal("strike title", row._text!.Value);

        var dialog = host.Dialog!;
        Assert.Equal("strike title", dialog.textTitle!.Value);
        // One requirement entry for the 4 papers comes first, then the two rewards in the order
        // the quest lists them.
        Assert.Equal(new[] { ("4", "ResourceItem"), ("100", "ResourceRewardItem"), ("4", "ResourceRewardItem") },
            dialog.items.Select(i => (i.amount!.Value, i.PoolKey)));

        host.RunUntil(() => host.QuestGuests(quest).Count == 2, 5f, "both quest guests");
        Assert.All(host.QuestGuests(quest), g => Assert.Equal(2, g.Order!.TotalProductCount()));
        host.QuestGuests(quest)[0].TransferProduct(PopulationHost.Made(host.Population.Papers), 0f);
        // The row follows the progress with a delay, so the test waits before reading 1 of 4
        // transfers as 0.25.
        host.Run(1.1f);
        Assert.Equal(0.25f, row.progress!.FillAmount, 3);
        Assert.False(quest.Completed);

        host.Serve(quest);
        host.Stats.Add(Stats.StatType.XP, 0);
        // No time passes between the stat change and these checks: completion, the boosts, guest
        // spawning, the ambience and the row are all settled inside that call.
        Assert.True(quest.Completed);
        Assert.True(def.questCopleted);
        Assert.True(host.Manager.IsGuestSpawnEnabled());
        Assert.Equal(0, host.Population.Desk.Boosts?.Count ?? 0);
        Assert.Equal(QuestHost.Playlist, AudioMixer.Current.CurrentAmbience);
        Assert.Empty(host.Manager.Items);
        // The reward takes time to arrive, and the vignette needs a further moment to disappear.
        // The pile holds 100 because the 4 papers are not money.
        host.RunUntil(() => host.Pile.Money > 0f, 3f, "the reward on the quest pile");
        Assert.Equal(100f, host.Pile.Money);
        host.Run(1f);
        Assert.False(host.Vignette.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "strike-guid" }, ControllerGame.Instance!.BuildSaveData().World.QuestsCompleted);

        // XP still meets the requirement, so these seconds would show a crisis that starts again
        // or pays twice.
        host.Run(3f);
        Assert.Single(host.Manager.Quests!);
        Assert.Equal(100f, host.Pile.Money);
    }

    [Fact]
    public void Two_quests_completing_in_one_change_pay_once_and_the_second_dialog_waits_for_the_first()
    {
        using var host = new QuestHost();
        var first = host.Quest("first", guests: 1);
        var second = host.Quest("second", guests: 1, modify: Spawning.STOP_SPAWN);
        // Two money rewards in one quest must add up, 30 + 50 = 80, for a total of 180 with the
        // first quest's 100.
        second.Rewards = new List<ProductEntity> { new() { Product = host.Money, Amount = 30 }, new() { Product = host.Money, Amount = 50 } };
        host.Start();
        host.Stats.Set(Stats.StatType.XP, 3);
        host.RunUntil(() => host.Data(second) is not null, 2f, "both crises");

        Assert.Same(host.Data(first), host.Dialog!.Quest);
        host.RunUntil(() => host.QuestGuests(host.Data(first)!).Count == 1 && host.QuestGuests(host.Data(second)!).Count == 1, 5f, "the quest guests");
        // Both quests are served before the stat changes, so that they complete within the same
        // check.
        host.Serve(host.Data(first)!);
        host.Serve(host.Data(second)!);
        host.Stats.Add(Stats.StatType.XP, 0);
        host.RunUntil(() => host.Pile.Money > 0f, 3f, "the reward");
        // The extra time lets a late or repeated payment show up in the total.
        host.Run(2f);

        Assert.Equal(180f, host.Pile.Money);
    }

    [Fact]
    public void A_crisis_whose_guests_give_up_or_never_come_still_ends_and_frees_the_ordinary_guests()
    {
        using var host = new QuestHost();
        var def = host.Quest("parade", guests: 3, modify: Spawning.STOP_SPAWN);
        host.Start();
        host.Stats.Set(Stats.StatType.XP, 3);
        host.RunUntil(() => host.Data(def) is { } q && host.QuestGuests(q).Count == 3, 5f, "three quest guests");
        var quest = host.Data(def)!;
        var guests = host.QuestGuests(quest);

        // One paper of the three is handed over and the other two guests vanish, so the transfer
        // total can't be reached. The crisis has to end because no guest is left, and the test
        // makes no stat change to prompt it.
        guests[0].TransferProduct(PopulationHost.Made(host.Population.Papers), 0f);
        guests[1].Destroy();
        guests[2].Destroy();
        host.Run(1.5f);

        Assert.True(quest.Completed);
        Assert.True(host.Manager.IsGuestSpawnEnabled());
    }

    [Fact]
    public void A_running_crisis_is_not_saved_and_starts_afresh_after_a_restart_while_a_completed_one_never_does()
    {
        // Declared outside the using block because the first world must be disposed before the
        // second is built from its save.
        SaveData saved;
        using (var host = new QuestHost())
        {
            host.Quest("done");
            host.Quest("running");
            host.Start();
            host.Stats.Set(Stats.StatType.XP, 3);
            host.RunUntil(() => host.Manager.Quests!.Count == 2, 3f, "both crises");
            // Quests start in the order of the collection, so index 0 is "done".
            var done = host.Manager.Quests![0];
            host.RunUntil(() => host.QuestGuests(done).Count == 2, 5f, "the guests of the first");
            host.Serve(done);
            host.Stats.Add(Stats.StatType.XP, 0);
            saved = ControllerGame.Instance!.BuildSaveData();
        }

        using var again = new QuestHost();
        var doneAgain = again.Quest("done");
        var runningAgain = again.Quest("running");
        again.Start(saved);
        again.Stats.Set(Stats.StatType.XP, 3);
        again.RunUntil(() => again.Data(runningAgain) is not null, 2f, "the running crisis to start again");

        Assert.Equal(new[] { "done-guid" }, saved.World.QuestsCompleted);
        Assert.Null(again.Data(doneAgain));
        // A count of 0 shows a fresh start, with no progress carried over.
        Assert.Equal(0, again.Data(runningAgain)!.productTransferCount);
    }

    // The bad quest's own payout: one left out pays nothing, one without orders ends at once and pays.
    public static TheoryData<string, Action<QuestHost, QuestDef>, string, float> BadInput => new()
    {
        { "no spawner", (_, q) => q.Spawning = null, QuestManager.NoSpawner, 0f },
        { "unknown product", (_, q) => q.Spawning!.SpawnItems[0].Order[0].Product = null, QuestData.UnknownProduct, 100f },
        { "boost on an unknown station", (_, q) => q.Boosts![0] = new QuestDef.QuestBoost { stationId = "nowhere", Boost = q.Boosts[0].Boost }, QuestManager.UnknownBoostStation, 100f },
        { "negative reward", (h, q) => q.Rewards = new List<ProductEntity> { new() { Product = h.Money, Amount = -50 } }, QuestManager.NegativeReward, 0f },
    };

    /// <summary>
    /// The unknown product leaves the bad quest without orders, so it ends and pays its 100. A
    /// wrong boost station costs the boost and not the payout. The negative reward pays 0 and takes
    /// nothing from the good quest's 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_quest_data_is_said_once_per_item_and_the_other_quests_play_on(string _, Action<QuestHost, QuestDef> spoil, string line, float badPays)
    {
        using var host = new QuestHost();
        var bad = host.Quest("bad", guests: 1);
        var good = host.Quest("good", guests: 1);
        // The quest is spoiled before Start, so the manager meets the bad data when the world
        // begins.
        spoil(host, bad);
        host.Start();
        host.Stats.Set(Stats.StatType.XP, 3);
        host.RunUntil(() => host.Data(good) is { } q && host.QuestGuests(q).Count == 1, 5f, "the good crisis's guest");
        // A quest that was left out is not in this list, and one without guests is passed over by
        // Serve.
        foreach (var quest in host.Manager.Quests!) host.Serve(quest);
        host.Stats.Add(Stats.StatType.XP, 0);
        host.Run(4f);

        Assert.Equal(1, host.Warnings(line));
        Assert.True(good.questCopleted);
        Assert.Equal(100f + badPays, host.Pile.Money);
    }
}
