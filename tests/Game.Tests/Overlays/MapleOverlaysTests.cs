/*
 * Runs Maple Ward's real content and checks the overlays above guests, volunteers, stations and
 * cash piles. Office and FirstGuest set up a stocked world and pick one supporter to follow. Watch
 * then steps the world and uses Shows to turn the bubble into a short word, giving a list of
 * changes that the tests compare. Patience timers and pile bubbles are played out by the helpers
 * in GuestOverlays. Rows come from shared pools, so several tests also check that none stay out at
 * the end.
 */
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;
using Vantrel.Utils;
using static Vantrel.Idle.AgentAI;
using static Game.Tests.Overlays.GuestOverlays;

namespace Game.Tests.Overlays;

/// <summary>Maple Ward's overlays as its content has them: the bubbles, timers and notices over its people, stations and piles.</summary>
public class MapleOverlaysTests
{
    /// <summary>
    /// Builds a save with each station at level 1 and enough stock to serve a guest. Passing 0 for
    /// rackFlyers leaves the rack empty, which keeps a supporter waiting there.
    /// </summary>
    private static SaveData Office(bool firstSupporterMet, int rackFlyers = 8)
    {
        var save = Maple.Saved(
            Maple.Record("printer", 1),
            Maple.Record("flyer_rack", 1, Maple.Repeat(Maple.Flyer, rackFlyers)),
            Maple.Record("coffee_machine", 1),
            Maple.Record("coffee_counter", 1, Maple.Repeat(Maple.Coffee, 6)),
            Maple.Record("donation_box", 1));
        // Marking this spawn as consumed makes the world start past its scripted first supporter,
        // so the guest that comes in is another one.
        if (firstSupporterMet) save.World.SpawnsConsumed = new List<string> { Maple.FirstSupporter };
        return save;
    }

    /// <summary>
    /// Returns the first agent added after the call and then switches off the spawners, so that no
    /// later guest takes stock or bubble rows. The listener has to be added before the world runs,
    /// and it keeps the first agent even if more arrive.
    /// </summary>
    private static Agent FirstGuest(PlaySession world)
    {
        Agent? guest = null;
        world.Agents!.OnAgentAdded.AddListener(a => guest ??= a);
        world.RunUntil(() => guest is not null, 20f, "the first supporter coming in");
        foreach (var spawner in world.Agents.Spawns) spawner.Enabled = false;
        return guest!;
    }

    /// <summary>What the bubble shows: "-" hidden, "Product:count" for its first row, or the name of the collection entry shown.</summary>
    private static string Shows(AgentBubble bubble, AgentBubbleCollection icons)
    {
        // A bubble counts as hidden if either its own flag or its object is off.
        if (!bubble.IsShown || !bubble.SceneObject.ActiveSelf) return "-";
        if (bubble.Items.Count == 0) return "empty";
        var row = bubble.Items[0];
        // Only the first row is read, so with several products the result names the one at the
        // top.
        if (row.product is not null) return row.product.Name + ":" + row.textCount!.Value;
        // A row without a product shows a reaction, which can be told apart only by comparing its
        // sprite with the collection's icons.
        var sprite = row.icon!.OverrideSprite;
        if (sprite == icons.BubbleGatherCompleted.Icon) return "gathered";
        if (sprite == icons.BubbleCheckout.Icon) return "paying";
        if (sprite == icons.BubbleCompleted.Icon) return "served";
        if (sprite == icons.BubbleExit.Icon) return "gave up";
        return "other";
    }

    /// <summary>Plays until the agent is gone, noting each change of what its bubble shows.</summary>
    private static List<string> Watch(PlaySession world, Agent agent, AgentBubbleCollection icons, float seconds, Func<bool>? until = null)
    {
        var seen = new List<string>();
        world.RunUntil(() =>
        {
            if (agent.IsAlive() && agent.Bubble is { } bubble)
            {
                var now = Shows(bubble, icons);
                // Adds an entry only when the text differs from the last one, so frames showing
                // Flyer:2, Flyer:2, Flyer:1 give two entries. A text may still come back later in
                // the list.
                if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            }
            // An agent may be destroyed or merely switched off when it leaves, and both count as
            // gone. The optional condition ends the watch earlier for agents that stay in the
            // world.
            return !agent.IsAlive() || agent.SceneObject is null || !agent.SceneObject.ActiveInHierarchy || (until?.Invoke() ?? false);
        }, seconds, "the agent done");
        return seen;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_supporters_bubble_lists_what_it_still_needs_counts_down_as_it_is_served_then_shows_its_reaction_and_gives_its_rows_back(bool firstSupporterMet)
    {
        using var world = PlaySession.Resume(Office(firstSupporterMet));
        var icons = world.Asset<AgentBubbleCollection>("bubbles/Guest");
        var guest = FirstGuest(world);
        Assert.Same(icons, guest.Definition!.BubbleCollection);
        // Order lines with nothing to fetch are skipped, as the bubble's first row should be the
        // first line still needed.
        var first = guest.Order!.ProductsOrder.First(l => l.Count > 0 || l.All);

        var seen = Watch(world, guest, icons, 200f);

        var rows = seen.Where(s => s.Contains(':')).ToList();
        Assert.True(rows.Count > 0, string.Join(" > ", seen));
        Assert.Equal(first.Product!.Name + ":" + (first.All ? "All" : first.Count.ToString()), rows[0]);
        // Each product's count only goes down while it is on show.
        foreach (var product in rows.Select(r => r.Split(':')[0]).Distinct())
        {
            // The counts must already be in falling order and without repeats: 3, 2, 1 passes,
            // while 1, 2 or a 2 that returns after another text fails.
            var counts = rows.Where(r => r.StartsWith(product + ":")).Select(r => int.Parse(r.Split(':')[1])).ToList();
            Assert.True(counts.SequenceEqual(counts.OrderByDescending(c => c)) && counts.Distinct().Count() == counts.Count, string.Join(" > ", seen));
        }
        var gathered = seen.IndexOf("gathered");
        var served = seen.LastIndexOf("served");
        // The gathered icon has to come after the last product row, and the served icon after
        // that.
        Assert.True(gathered > seen.IndexOf(rows[^1]) && served > gathered, string.Join(" > ", seen));
        Assert.DoesNotContain("gave up", seen);
        // The guest has gone and no other follows, so a row still out would be one its bubble did
        // not give back.
        Assert.All(RowPools, key => Assert.Equal(0, RowsOut(key)));
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void A_volunteers_bubble_lists_the_flyers_it_fetches_and_ticks_them_off()
    {
        using var world = PlaySession.WithStations(Maple.Record("printer", 1), Maple.Record("flyer_rack", 3));
        var icons = world.Asset<AgentBubbleCollection>("bubbles/Worker");
        var volunteer = world.Agents!.People.Single(a => a.AgentType == AgentType.WORKER);

        // A volunteer does not leave, so the watch ends once the rack holds the three flyers it
        // brought.
        var seen = Watch(world, volunteer, icons, 120f, () => world.Station("flyer_rack").Shelf!.Products.Count >= 3);

        // The hiring level's volunteer carries three.
        Assert.Equal(new[] { "Flyer:3", "Flyer:2", "Flyer:1", "gathered" }, seen.SkipWhile(s => s == "-").Take(4));
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// The timer shows whole seconds rounded down: 39.5 left reads 39, and 0.5 left reads 0 while
    /// the timer is still up.
    /// </summary>
    [Theory]
    [InlineData(39.5f, "39")]
    [InlineData(10.2f, "10")]
    [InlineData(0.5f, "0")]
    public void A_waiting_supporters_timer_counts_its_patience_down_and_the_supporter_leaves_in_a_huff_when_it_runs_out(float left, string shows)
    {
        // An empty rack: the supporter waits there, served nothing.
        using var world = PlaySession.Resume(Office(firstSupporterMet: true, rackFlyers: 0));
        var icons = world.Asset<AgentBubbleCollection>("bubbles/Guest");
        PatienceRunsOut(world, FirstGuest(world), left, shows, bubble => Shows(bubble, icons));
    }

    [Theory]
    [InlineData("agent")]
    [InlineData("station")]
    public void A_bought_step_shows_its_notice_over_the_agent_or_station_for_a_while_then_the_row_goes_back(string over)
    {
        using var world = PlaySession.WithStations(Maple.Record("printer", 1), Maple.Record("flyer_rack", 3));
        var volunteer = world.Agents!.People.Single(a => a.AgentType == AgentType.WORKER);
        var printer = world.Station("printer");
        // The notice belongs either to the volunteer or to the printer's model, and the steps
        // below are the same for both.
        var notices = over == "agent" ? volunteer.Notifications! : printer.Model!.Notifications!;
        world.Run(1f);

        // Raising the speed level triggers the agent's notice, and the production time upgrade
        // triggers the station's.
        if (over == "agent") volunteer.Definition!.SpeedLevel++;
        else world.Asset<StationUpgradeDef>("upg/maple/Printer").OnUpgradeProductionTime(true, null);
        world.RunUntil(() => notices.Count > 0, 10f, "the notice");

        var row = Assert.Single(notices.GetComponentsInChildren<AgentNotificationItem>());
        Assert.StartsWith("+ ", row.Text);
        Assert.True(row.SceneObject.ActiveInHierarchy);
        world.Run(1f);
        // One second after it appears the row has finished growing and is still on show.
        Assert.Equal(1f, row.Transform.LocalScale.X, 2);
        world.RunUntil(() => notices.Count == 0, 5f, "the notice gone");
        // An empty notice list is not enough: the row must also be back in its pool.
        Assert.Equal(0, RowsOut(nameof(AgentNotificationItem)));
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// Small amounts are shown as they are, while 1500 is shortened to 1.50K, the same form the
    /// marker prices use.
    /// </summary>
    [Theory]
    [InlineData(4f, "4")]
    [InlineData(1500f, "1.50K")]
    public void A_piles_bubble_stands_over_its_bills_with_the_amount_while_money_lies_there(float amount, string shows)
    {
        using var world = PlaySession.WithStations(Maple.Record("printer", 1), Maple.Record("flyer_rack", 1));
        PileShowsItsMoney(world, "cash_rack", amount, shows);
    }

    /// <summary>
    /// Each row starts one level below the one that hires: the rack goes from 2 to 3 and the coffee
    /// counter from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData("flyer_rack", 2)]
    [InlineData("coffee_counter", 1)]
    public void Each_volunteer_hire_flashes_the_screen_while_its_show_plays(string stationId, int level)
    {
        using var world = PlaySession.WithStations(Maple.Record("printer", 1), Maple.Record("coffee_machine", 1), Maple.Record(stationId, level));
        var flash = ControllerGame.UI!.ScreenFlash!;
        var before = world.Agents!.People.Count(a => a.AgentType == AgentType.WORKER);
        world.Run(1f);
        Assert.False(flash.ActiveSelf);

        world.Station(stationId).Upgrade();
        // The volunteer is there as soon as Upgrade returns, before the show has started to play.
        Assert.Equal(before + 1, world.Agents.People.Count(a => a.AgentType == AgentType.WORKER));
        // RunUntil returns the seconds it ran, so this is the delay from the upgrade to the flash
        // and the next value is how long the flash stays lit.
        var on = world.RunUntil(() => flash.ActiveSelf, 5f, "the flash");
        var lit = world.RunUntil(() => !flash.ActiveSelf, 2f, "the flash over");

        // the show turns to the camera for 1.2 s first, and the volunteer's effect lasts 0.2 s
        Assert.InRange(on, 1.1f, 1.4f);
        Assert.InRange(lit, 0.15f, 0.3f);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void A_product_without_an_icon_costs_one_line_and_its_rows_still_count()
    {
        // The icon is removed in the prepare step, before any guest has made its rows. The first
        // supporter is left unmet because its order starts the count at Flyer:2, which is checked
        // below.
        using var world = PlaySession.Resume(Office(firstSupporterMet: false),
            prepare: static game => game.Asset<ProductDef>("products/maple/Flyer").Icon = null);
        var icons = world.Asset<AgentBubbleCollection>("bubbles/Guest");
        var guest = FirstGuest(world);

        var seen = Watch(world, guest, icons, 200f);

        Assert.Contains("Flyer:2", seen);
        Assert.Contains("served", seen);
        // The flyer row is shown with more than one count, yet the missing icon may be reported
        // only once.
        var line = Assert.Single(world.Warnings);
        Assert.Contains("has no icon", line.Message);
    }

    /// <summary>
    /// The second call comes at 0.5 seconds, so its 2 second timer ends at 2.5. At 1.6 the first
    /// timer, due at 1.0, must not have closed the bubble, and at 2.9 the second one must have. A
    /// time of 0 sets no new timer, so the bubble is still up at 3.
    /// </summary>
    [Theory]
    // a second pop-out timer replaces the first: the bubble stays for the newer time
    [InlineData(1f, 2f, 1.6f, true)]
    [InlineData(1f, 2f, 2.9f, false)]
    // a bare pop-in cancels a pop-out still waiting
    [InlineData(1f, 0f, 3f, true)]
    public void A_bubble_keeps_one_pending_pop_out_the_newest(float firstTime, float secondTime, float at, bool shown)
    {
        using var world = PlaySession.WithStations(Maple.Record("printer", 1));
        var obj = SceneObject.Create("Bubble", world.Level.Transform);
        var bubble = obj.AddComponent<AgentBubble>();

        bubble.Show(firstTime);
        world.Run(0.5f);
        bubble.Show(secondTime);
        // Half a second has already run, so this brings the total to the moment given in the row.
        world.Run(at - 0.5f);

        Assert.Equal(shown, bubble.IsShown);
        Assert.Equal(shown, obj.ActiveSelf);
    }

    [Fact]
    public void A_world_bubble_pops_in_once_when_switched_on_twice_and_pops_out_from_where_it_was()
    {
        using var world = PlaySession.WithStations(Maple.Record("printer", 1));
        var obj = SceneObject.Create("Bubble", world.Level.Transform);
        var bubble = obj.AddComponent<WorldBubble>();
        Assert.False(obj.ActiveSelf);

        bubble.SetActive(true, 0f);
        world.Run(0.2f);
        // Read partway through the pop-in, to show that the bubble had grown before it was
        // switched on again.
        var midway = obj.Transform.LocalScale.X;
        bubble.SetActive(true, 0f);
        world.Step();
        // The second switch-on must neither hide the bubble nor end the pop-in that is under way.
        Assert.True(obj.Transform.LocalScale.X > 0f && Tweens.IsTweening(obj.Transform));
        Assert.NotEqual(0f, midway);

        bubble.SetActive(false, 0f);
        world.Step();
        Assert.True(obj.Transform.LocalScale.X > 0f, "the pop-out starts from the size it had");
        world.Run(0.5f);
        Assert.False(obj.ActiveSelf);
        // After the pop-out the object is off but has a scale of 0.01, the size PileShowsItsMoney
        // expects of a bubble on show, and not the zero it shrank towards.
        Assert.Equal(0.01f, obj.Transform.LocalScale.X, 4);
    }
}
