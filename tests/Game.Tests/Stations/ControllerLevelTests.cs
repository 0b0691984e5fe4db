/*
 * Checks how a level takes its cash, experience and counters from a save, and when later changes
 * ask for a save again. Each test builds its own StationsFixture, sets fields on the level before
 * Start where it needs them, and then works on the level's resources. The fixture's SaveSources
 * list shows which resources asked to be saved.
 */
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class ControllerLevelTests
{
    /// <summary>
    /// The two cash amounts differ (40 and 15) so that a result shows which record it was read
    /// from.
    /// </summary>
    private static SaveData Saved(bool newWorld, float globalCash = 40f, float worldCash = 15f) => new()
    {
        Global = { WorldId = "world_test", GlobalCash = globalCash },
        World = { Cash = worldCash, Xp = 12, UpgradeCount = 3, Customers = 7, IsNewWorld = newWorld },
    };

    [Theory]
    [InlineData(true, false, false, 40f)]
    [InlineData(false, false, false, 15f)]
    [InlineData(true, true, true, 100f)]
    [InlineData(false, true, true, 100f)]
    [InlineData(true, true, false, 40f)]
    public void Cash_comes_from_the_global_or_the_world_record_and_a_new_world_may_start_with_its_own(
        bool globalCash, bool setStarting, bool newWorld, float expected)
    {
        using var world = new StationsFixture();
        world.Level.isGlobalCash = globalCash;
        world.Level.shouldSetStartingCash = setStarting;
        world.Level.startingCash = 100f;
        var save = Saved(newWorld);

        world.Start(save);

        Assert.Equal(expected, world.Level.ResourceCash!.Amount);
        Assert.Equal((12f, 3f, 7f), (world.Level.ResourceXp!.Amount, world.Level.ResourceUpgradeCount!.Amount, world.Level.ResourceCustomers!.Amount));
        // The amount must also stand in the record it belongs to: a new world with global cash and
        // its own start leaves 100 in GlobalCash, not 40.
        Assert.Equal(expected, globalCash ? save.Global.GlobalCash : save.World.Cash);
    }

    [Fact]
    public void Loading_asks_for_no_cash_or_experience_save_and_sets_the_statistics_on_the_next_change()
    {
        using var world = new StationsFixture();
        var save = Saved(false);
        world.Start(save);
        // Loading sets the cash without a save; the world start's one refresh of the counters saves "xp".
        Assert.Equal(new[] { "xp" }, world.SaveSources.Where(s => s is "xp" or "resource cash"));
        // One step empties the list of save sources, so the "xp" found below can only come from
        // the Add.
        world.Host.Step();
        Assert.Empty(world.SaveSources);

        world.Level.ResourceXp!.Add(3f, true, 0f);
        Assert.Contains("xp", world.SaveSources);
        Assert.Equal(15, world.Level.Stats.Get(Stats.StatType.XP));
    }

    [Fact]
    public void Collecting_cash_saves_while_paying_saves_only_when_the_payment_finishes()
    {
        using var world = new StationsFixture();
        world.Start(Saved(false));
        var cash = world.Level.ResourceCash!;
        var changes = new List<(bool, float)>();
        cash.OnChanged.AddListener((animate, delay) => changes.Add((animate, delay)));

        // Asking for 60 with 40 in hand takes only 40 and leaves 0; no save is asked for until
        // Finish.
        var taken = cash.SpendProgressive(60f, true, 0.2f);
        Assert.Equal((40f, 0f), (taken, cash.Amount));
        Assert.DoesNotContain("resource cash", world.SaveSources);
        Assert.Equal(0, world.Level.Stats.Get(Stats.StatType.CASH));

        cash.Finish(false, 0f);
        Assert.Contains("resource cash", world.SaveSources);

        // The amount stops at 0 instead of reaching -5, yet listeners still hear of the change.
        cash.Add(-5f, false, 0f);
        Assert.Equal(0f, cash.Amount);
        Assert.Equal(new[] { (true, 0.2f), (false, 0f), (false, 0f) }, changes);
    }

    [Fact]
    public void A_destroyed_level_lets_go_of_the_shared_resources()
    {
        using var world = new StationsFixture();
        world.Start(Saved(false));
        var cash = world.Level.ResourceCash!;
        // Counted after Start, when the level's own listener is already among them; exactly that
        // one must go.
        var before = cash.OnChanged.ListenerCount;

        Engine.Scene.SceneObject.Destroy(world.Level);
        world.Step();

        Assert.Equal(before - 1, cash.OnChanged.ListenerCount);
    }
}
