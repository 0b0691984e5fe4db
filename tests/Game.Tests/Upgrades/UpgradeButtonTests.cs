/*
 * Follows the upgrade button from a hidden start to the dialog it opens. The button stays away
 * until the stocking task is completed, so the tests that need it add that task first and complete
 * it themselves. Cash then decides the badge and the marks on the dialog's tabs. The last test
 * opens and closes the dialog repeatedly to show that nothing of an earlier opening remains.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Upgrades;

/// <summary>The HUD's upgrade button on World 1: when it slides in, what its badge says, and the dialog it opens.</summary>
public sealed class UpgradeButtonTests : IDisposable
{
    private readonly UpgradeShop _shop = new("maple", 0);

    private UpgradeButton Button => ControllerGame.UI!.ButtonUpgrade!;
    private Image Badge => Button.Transform.Find("Body/Badge")!.SceneObject.GetComponent<Image>()!;

    private TaskDef AddStockingTask()
    {
        // The task starts uncompleted and is handed back, so the caller chooses the moment at
        // which the button may appear.
        var task = new TaskDef { Id = "t_stock_coffee" };
        new SceneObject("Tasks").AddComponent<TaskManager>().taskCollection = new TaskCollection { Tasks = { task } };
        return task;
    }

    [Fact]
    public void The_button_slides_in_within_half_a_second_of_the_coffee_reaching_the_counter()
    {
        var task = AddStockingTask();
        // Two seconds with the task still open show that the button waits for the task and not
        // just for the world to start.
        _shop.Play.Run(2f);
        Assert.False(Button.SceneObject.ActiveSelf);

        task.taskCompleted = true;
        var slid = _shop.Play.RunUntil(() => Button.IsShown, 1f, "the button to slide in");
        // Gives the slide time to end before the position is compared with zero.
        _shop.Play.Run(0.55f);

        Assert.InRange(slid, 0f, 0.5f + 0.02f);
        Assert.True(Button.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector2.Zero, Button.AnimationTarget!.AnchoredPosition);
    }

    [Fact]
    public void The_badge_shows_while_the_cash_buys_some_step_and_a_click_opens_the_dialog()
    {
        AddStockingTask().taskCompleted = true;
        _shop.Play.RunUntil(() => Button.IsShown, 1f, "the button to slide in");
        _shop.Play.Run(0.6f);
        Assert.False(Badge.Enabled);

        // The player's first carry step costs 25, so this is just enough for one purchase. The
        // badge is checked with no frame run in between, so it must react within the call.
        _shop.Cash.Add(25f, false, 0f);
        Assert.True(Badge.Enabled);

        _shop.Play.Tap(Button.AnimationTarget!);
        var dialog = Assert.IsType<DialogUpgrade>(_shop.Dialog);
        _shop.Play.Run(0.6f);
        Assert.Equal(new[] { "You", "Team", "Office" }, dialog.tabs.Select(t => t.Tab.title!.Value));
        Assert.Equal(new[] { true, false, false }, dialog.tabs.Select(t => t.Tab.notification!.Enabled));
        Assert.True(_shop.Play.Level.Stats.IsPassed(Stats.StateType.DIALOG_OPEN, "dialog_upgrade", true));

        // The second item is carry. Buying it takes the cash from 25 to 0, which pays for no
        // further step, so the badge and the tab marks must go out.
        _shop.Buy(_shop.Row("agents/maple/Player").items[1]);
        Assert.False(Badge.Enabled);
        Assert.Equal(new[] { false, false, false }, dialog.tabs.Select(t => t.Tab.notification!.Enabled));
    }

    [Fact]
    public void Every_opening_builds_the_tabs_afresh_with_the_first_tab_selected()
    {
        // Taken before the first opening, as the baseline for the count after four openings and
        // closings.
        var cashListeners = _shop.Cash.OnChanged.ListenerCount;
        var dialog = _shop.Open();
        // Leaves the third tab selected on closing, so a selection that was kept would show at the
        // next opening.
        _shop.Play.Tap((RectTransform)dialog.tabs[2].Tab.Transform);
        _shop.Play.Step(2);
        Assert.Equal(new[] { false, false, true }, dialog.tabs.Select(t => t.Panel.SceneObject.ActiveSelf));
        _shop.Close();
        Assert.False(_shop.Play.Level.Stats.IsPassed(Stats.StateType.DIALOG_OPEN, "dialog_upgrade", true));

        for (var i = 0; i < 3; i++)
        {
            dialog = _shop.Open();
            Assert.Equal(new[] { true, false, false }, dialog.tabs.Select(t => t.Panel.SceneObject.ActiveSelf));
            // Rows left over from an earlier opening would push the sum above eight.
            Assert.Equal(8, dialog.tabs.Sum(t => t.Panel.items.Count));
            _shop.Close();
        }
        // the rows went back to their pools: the cash feeds no rows of closed dialogs
        Assert.Equal(cashListeners, _shop.Cash.OnChanged.ListenerCount);
    }

    public void Dispose() => _shop.Dispose();
}
