/*
 * Checks the crisis dialog on its own: a quest is built by hand and handed to Init through
 * AddDialog, so no quest manager decides when it opens. One run opens it, reads its entries and
 * buttons, closes it by a click and opens another. The pooled templates come from QuestHost, whose
 * dialog has two choice buttons.
 */
using Game.Tests.Stations;
using Vantrel;
using Vantrel.Idle;

namespace Game.Tests.Quests;

public class DialogCrisisTests
{
    private static Order OrderOf(params (ProductDef Product, int Count)[] lines)
    {
        var order = new Order();
        foreach (var (product, count) in lines) order.Add(product, count, false);
        return order;
    }

    /// <summary>
    /// The middle case has three captions for two buttons, so "Stall" is dropped; the last has
    /// none, and both buttons stay hidden.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Accept" }, 1)]
    [InlineData(new[] { "Hold firm", "Give in", "Stall" }, 2)]
    [InlineData(new string[0], 0)]
    public void The_dialog_sums_the_orders_per_product_in_first_seen_order_shows_the_rewards_and_as_many_choices_as_fit(string[] captions, int shown)
    {
        using var host = new QuestHost();
        host.Start();
        var papers = host.Population.Papers;
        var stamps = host.Population.World.Kind("stamps");
        var quest = new QuestData
        {
            Def = new QuestDef { Title = "Strike", Description = "The mail room walks out.", dialogButtons = captions.ToList(),
                Rewards = new List<ProductEntity> { new() { Product = host.Money, Amount = 250 } } },
            Orders = { OrderOf((papers, 2)), OrderOf((stamps, 1), (papers, 3)) },
        };

        var dialog = Controller.DialogView!.AddDialog<DialogCrisis>(d => d.Init(quest))!;

        Assert.Equal(DialogState.OPEN, dialog.State);
        Assert.Equal(("Strike", "The mail room walks out."), (dialog.textTitle!.Value, dialog.textDescription!.Value));
        // Both orders ask for papers, 2 + 3 = 5, which must give one entry, ahead of stamps
        // because papers were met first.
        Assert.Equal(new[] { (papers, "5", DialogCrisis.RequirementKey), (stamps, "1", DialogCrisis.RequirementKey), (host.Money, "250", DialogCrisis.RewardKey) },
            dialog.items.Select(i => (i.Product!, i.amount!.Value, i.PoolKey)));
        var active = dialog.buttonChoices.Where(b => b.SceneObject.ActiveSelf).ToList();
        Assert.Equal(captions.Take(shown), active.Select(b => b.Text!.Value));

        if (shown == 0) return;
        active[^1].OnClicked.Invoke(active[^1]);
        Assert.Null(Controller.DialogView.GetDialog<DialogCrisis>());
        Assert.Empty(dialog.items);

        // This quest has no orders or rewards, so entries left from the first would show. More
        // than one listener would mean a reused button runs its choice twice.
        var second = Controller.DialogView.AddDialog<DialogCrisis>(d => d.Init(new QuestData { Def = new QuestDef { Title = "Quiet" } }))!;
        Assert.Empty(second.items);
        Assert.All(second.buttonChoices, b => Assert.InRange(b.OnClicked.ListenerCount, 0, 1));
    }
}
