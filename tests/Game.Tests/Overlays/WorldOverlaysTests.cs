/*
 * Runs the bubbles, timers, notices and puffs of two worlds on their real content and checks what
 * a player would read from them. Opened builds a save with one stall, stocked or empty, FirstGuest
 * plays until a guest comes in, and Shows turns a bubble's state into a short word that Watch
 * collects into a list of changes. The tests compare that list with the expected story, and many
 * then check that no row is still out of the shared pools. A second class plays an hour of visits
 * and compares pool sizes with the rows on show.
 */
using Engine;
using Game.Tests.Play;
using Game.Tests.Workers;
using Vantrel.Idle;
using Vantrel.Utils;
using static Vantrel.Idle.AgentAI;
using static Game.Tests.Overlays.GuestOverlays;

namespace Game.Tests.Overlays;

/// <summary>City Hall's and Fairhaven Square's overlays as their content has them: the bubbles, timers, notices and puffs over their people, trucks, stations and piles.</summary>
public class WorldOverlaysTests
{
    private const string CityHall = "cityhall";
    private const string Square = "square";
    /// <summary>
    /// Shelf stock is saved as product guids, so these two must match the guids of the products in
    /// the content or the stalls would not open stocked.
    /// </summary>
    private const string TaxForm = "db250129-20e4-4553-9a6e-7249235e7162";
    private const string Ballot = "e74d104f-ad50-4963-8c19-f010674fb967";

    /// <summary>
    /// Without a product the shelf list is null; with one it holds the guid once per item, so a
    /// count of 3 gives three equal entries and a count of 0 an empty list.
    /// </summary>
    private static SaveStation Record(string id, int level, string? product = null, int count = 0) =>
        new() { id = id, level = level, timeUpgraded = 5f, shelfProductGuids = product is null ? null : Enumerable.Repeat(product, count).ToList() };

    /// <summary>The first stall that guests come to, stocked (or empty, to keep them waiting).</summary>
    private static SaveData Opened(string world, int stock)
    {
        // Any world other than City Hall gets the Square's stations. The machine comes with the
        // stall in both, and only the stall carries stock.
        var stations = world == CityHall
            ? new List<SaveStation> { Record("copier", 1), Record("forms_cubby", 1, TaxForm, stock) }
            : new List<SaveStation> { Record("ballot_printer", 1), Record("ballot_stand", 1, Ballot, stock) };
        return new SaveData { Global = { WorldId = world }, World = { Id = world, Stations = stations } };
    }

    private static Agent FirstGuest(PlaySession world)
    {
        Agent? guest = null;
        // Agents of other types leave the variable null, so the first guest to be added is the one
        // kept.
        world.Agents!.OnAgentAdded.AddListener(a => guest ??= a.AgentType == AgentType.GUEST ? a : null);
        world.RunUntil(() => guest is not null, 30f, "the first guest coming in");
        // With the spawners off no further guests are sent in, which keeps the stock and the rows
        // counted later down to this guest's own visit.
        foreach (var spawner in world.Agents.Spawns) spawner.Enabled = false;
        return guest!;
    }

    /// <summary>What the bubble shows: "-" hidden, "Product:count" for its first row, or the name of the collection entry shown.</summary>
    private static string Shows(AgentBubble bubble, AgentBubbleCollection? icons)
    {
        // A bubble counts as hidden if either its flag or its scene object says so, and this comes
        // first because a hidden one may still hold rows.
        if (!bubble.IsShown || !bubble.SceneObject.ActiveSelf) return "-";
        if (bubble.Items.Count == 0) return "empty";
        var row = bubble.Items[0];
        // Rows that are switched off are left out, so a bubble limited to its first product gives
        // one entry such as TaxForm:3, while several active rows are joined by spaces. The count
        // is the text on show, which may also be All.
        if (row.product is not null) return string.Join(" ", bubble.Items.Where(r => r.SceneObject.ActiveSelf).Select(r => r.product!.Name + ":" + r.textCount!.Value));
        // A row without a product is a reaction, told apart by comparing its sprite with the icons
        // of the agent's own collection.
        var sprite = row.icon!.OverrideSprite;
        if (icons is null) return "other";
        if (sprite == icons.BubbleGatherCompleted.Icon) return "gathered";
        if (sprite == icons.BubbleCheckout.Icon) return "paying";
        if (sprite == icons.BubbleCompleted.Icon) return "served";
        if (sprite == icons.BubbleExit.Icon) return "gave up";
        if (sprite == icons.BubbleSatisfy.Icon) return "pleased";
        return "other";
    }

    /// <summary>Plays until the condition holds, noting each change of what the bubble shows.</summary>
    private static List<string> Watch(Func<Func<bool>, float, string, float> runUntil, AgentBubble bubble, AgentBubbleCollection? icons, float seconds, Func<bool> done)
    {
        var seen = new List<string>();
        // The sampling sits in the polled condition, so it runs on each check, and only a change
        // from the last entry is added.
        runUntil(() =>
        {
            // The bubble may be destroyed along with its agent before the story is done; sampling
            // then stops, but the end condition is still asked.
            if (bubble.IsAlive())
            {
                var now = Shows(bubble, icons);
                if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            }
            return done();
        }, seconds, "the bubble's story");
        return seen;
    }

    /// <summary>
    /// The checks go from destroyed to detached to switched off, so the scene object is read only
    /// on an agent that is still alive.
    /// </summary>
    private static bool Gone(Agent agent) => !agent.IsAlive() || agent.SceneObject is null || !agent.SceneObject.ActiveInHierarchy;

    public static IEnumerable<object[]> People()
    {
        // Each entry gives the definition's path, the bubble collection it must use and whether
        // the person carries a timer. The path also picks the world, by whether it contains
        // cityhall.
        foreach (var (path, collection, timer) in new[]
                 {
                     ("agents/cityhall/Builder", "bubbles/Guest", true), ("agents/cityhall/Resident", "bubbles/Guest", true),
                     ("agents/cityhall/Shopkeeper", "bubbles/Guest", true), ("agents/cityhall/Tourist", "bubbles/Guest", true),
                     ("agents/cityhall/Dog", "bubbles/Dog", false),
                     ("agents/square/VoterA", "bubbles/Guest", true), ("agents/square/VoterB", "bubbles/Guest", true),
                     ("agents/square/Supporter", "bubbles/Guest", true), ("agents/square/Reporter", "bubbles/Guest", true),
                     ("agents/square/Undecided", "bubbles/Guest", true), ("agents/square/MailInVoter", "bubbles/Guest", true),
                     ("agents/square/Patron", "bubbles/Patron", true),
                     ("agents/square/ProtestorA", "bubbles/Protestor", true), ("agents/square/ProtestorB", "bubbles/Protestor", true),
                     ("agents/square/Runner", "bubbles/Worker", false), ("agents/square/Courier", "bubbles/Worker", false),
                     ("agents/square/Bouncer", "bubbles/Worker", false), ("agents/square/Speechwriter", "bubbles/Worker", false),
                 })
            yield return new object[] { path, collection, timer };
    }

    [Theory]
    [MemberData(nameof(People))]
    public void Every_person_of_the_later_worlds_carries_its_bubble_notices_and_snooze_puff_and_guests_their_timer(string definition, string collection, bool timer)
    {
        using var world = PlaySession.Resume(Opened(definition.Contains("cityhall") ? CityHall : Square, 0));
        var def = world.Asset<AgentDefinition>(definition);
        Assert.Same(world.Asset<AgentBubbleCollection>(collection), def.BubbleCollection);

        // The template is placed straight into the level, not sent in by a spawner, so the checks
        // read the parts as the content has them. The lookups include inactive children because a
        // bubble may start switched off.
        var person = SceneObject.Instantiate(def.Template!, world.Level.Transform);
        var bubble = person.GetComponentInChildren<AgentBubble>(true);
        Assert.NotNull(bubble);
        Assert.True(bubble!.ShowOnlyFirstProduct);
        Assert.NotNull(bubble.Content);
        var puff = Assert.IsType<ParticleSystem>(bubble.snoozeHolder);
        Assert.False(puff.SceneObject.Transform.IsChildOf(bubble.Transform), "the puff must stay up while the bubble is hidden");
        Assert.NotNull(person.GetComponentInChildren<AgentNotification>(true)!.Content);
        // Checked both ways: guests must have a timer, and the dog and the workers must have none.
        Assert.Equal(timer, person.GetComponentInChildren<AgentTimerBubble>(true) is not null);
        // every product the person takes has a picture for its row
        foreach (var product in def.AllowedProducts) Assert.NotNull(product!.Icon);
        Assert.Empty(world.Warnings);
    }

    [Theory]
    [InlineData(CityHall, "TaxForm")]
    [InlineData(Square, "Ballot")]
    public void A_guests_bubble_lists_its_order_counts_down_as_it_is_served_then_shows_its_reaction_and_gives_its_rows_back(string worldId, string product)
    {
        using var world = PlaySession.Resume(Opened(worldId, 8));
        var icons = world.Asset<AgentBubbleCollection>("bubbles/Guest");
        var guest = FirstGuest(world);
        Assert.Same(icons, guest.Definition!.BubbleCollection);
        // Order lines asking for nothing are passed over; a line counts if it has a number or asks
        // for all.
        var line = guest.Order!.ProductsOrder.First(l => l.Count > 0 || l.All);
        Assert.Equal(product, line.Product!.Name);

        // Watches the whole visit, up to the guest leaving the scene, so that the pool counts
        // below are taken after its bubble has let go of its rows.
        var seen = Watch(world.RunUntil, guest.Bubble!, icons, 200f, () => Gone(guest));

        var rows = seen.Where(s => s.Contains(':')).ToList();
        Assert.True(rows.Count > 0, string.Join(" > ", seen));
        Assert.Equal(product + ":" + (line.All ? "All" : line.Count.ToString()), rows[0]);
        // IndexOf gives -1 when the entry was never seen, so the next check fails both for a
        // missing gathered and for one that came before the last count.
        var gathered = seen.IndexOf("gathered");
        Assert.True(gathered > seen.IndexOf(rows[^1]), string.Join(" > ", seen));
        Assert.Contains("served", seen.Skip(gathered));
        Assert.DoesNotContain("gave up", seen);
        // the mail van waiting at City Hall's hatch keeps its own row
        var heldByTrucks = SceneObject.FindAll<TruckManager>().Sum(r => r.trucks.Sum(t => t.Bubble?.Items.Count ?? 0));
        Assert.Equal(heldByTrucks, RowsOut(AgentBubble.KeyItemProduct));
        Assert.Equal(0, RowsOut(AgentBubble.KeyItemSprite));
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// The time left is shown in whole seconds and not rounded up: 20.5 reads 20, and 0.5 already
    /// reads 0 while some patience remains.
    /// </summary>
    [Theory]
    [InlineData(CityHall, 20.5f, "20")]
    [InlineData(CityHall, 0.5f, "0")]
    [InlineData(Square, 30.2f, "30")]
    [InlineData(Square, 0.5f, "0")]
    public void A_guest_waiting_at_an_empty_stall_counts_its_patience_down_and_leaves_in_a_huff_when_it_runs_out(string worldId, float left, string shows)
    {
        using var world = PlaySession.Resume(Opened(worldId, 0));
        var icons = world.Asset<AgentBubbleCollection>("bubbles/Guest");
        // The reading of the bubble is handed over as a function bound to the guest icons, so the
        // shared patience check can name the reactions it sees.
        PatienceRunsOut(world, FirstGuest(world), left, shows, bubble => Shows(bubble, icons));
    }

    [Fact]
    public void A_mail_vans_bubble_lists_the_bundles_it_waits_for_ticks_them_off_as_it_loads_and_goes_with_the_van_while_the_paper_truck_shows_none()
    {
        // the vans come once the mail room is built; at its first level one asks for four to six bundles
        using var world = new WorkerWorld("WorldCityHall", CityHall, new[] { new SaveStation { id = "mail_room", level = 1 } });
        var icons = world.Asset<AgentBubbleCollection>("bubbles/Truck");
        var van = Assert.Single(world.Roads.Single(r => r.SceneObject.Name == "MailRoad").trucks);
        var paper = Assert.Single(world.Roads.Single(r => r.SceneObject.Name == "PaperRoad").trucks);
        var room = world.Station("mail_room");
        var bundle = world.Asset<ProductDef>("products/cityhall/MailBundle");
        Assert.Same(icons, van.Definition!.BubbleCollection);
        Assert.False(van.Bubble!.ShowOnlyFirstProduct);

        var seen = new List<string>();
        var paperShown = false;
        var stocked = 0;
        world.RunUntil(() =>
        {
            var now = Shows(van.Bubble!, icons);
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            paperShown |= paper.Bubble!.SceneObject.ActiveSelf;
            // bundles come onto the room's shelf one at a time once the van waits at the hatch
            if (van.State == Truck.TruckState.WAITING && stocked < 8 && room.Shelf!.GetProductCount(bundle) == 0)
            {
                var made = SceneObject.Instantiate(bundle.Template!);
                made.Definition = bundle;
                room.Shelf.AddProduct(made);
                stocked++;
            }
            // Both parts are needed: the van has to be on its way out and its bubble hidden, so
            // the row check below is made after the bubble is done.
            return van.State == Truck.TruckState.LEAVING && now == "-";
        }, 90f, "the van loaded and gone");

        // Takes the number after the colon, so MailBundle:5 gives 5. This relies on the van asking
        // for a single product, as a second row in the text would not parse.
        var counts = seen.Where(s => s.StartsWith("MailBundle:")).Select(s => int.Parse(s.Split(':')[1])).ToList();
        Assert.InRange(counts[0], 4, 6);
        // Equal to its own descending sort means the count never rose, as in 5, 4, 3, 2, 1.
        Assert.Equal(counts.OrderByDescending(c => c), counts);
        Assert.Contains("MailBundle:1", seen);
        Assert.False(paperShown, "a delivery's bubble stays hidden");
        Assert.Equal(0, RowsOut(AgentBubble.KeyItemProduct));
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_dogs_snooze_puff_drifts_up_while_it_dozes_or_roams_and_its_bubble_shows_the_heart_when_it_is_petted()
    {
        using var world = new WorkerWorld("WorldCityHall", CityHall, new[] { new SaveStation { id = "dog_bed", level = 1 } });
        var dog = world.Manager.People.Single(a => a.Definition?.Id == "dog");
        var ai = dog.AgentAI!;
        var puff = dog.Bubble!.snoozeHolder!;
        var icons = world.Asset<AgentBubbleCollection>("bubbles/Dog");

        // Waits for a particle as well as the state, since the dog can be snoozing before the
        // first puff has appeared.
        world.RunUntil(() => ai.CurrentAIState is AIState_Snooze && puff.ParticleCount > 0, 120f, "the dog dozing with its puff");
        Assert.True(puff.IsEmitting);
        Assert.True(puff.SceneObject.ActiveInHierarchy);
        Assert.False(dog.Bubble.IsShown);

        // The activity is set before the new decision is asked for, so that the dog turns to being
        // petted now and the test need not wait for it to happen.
        ai.Activity = AIActivity.PET;
        ai.NewDecision();
        world.Run(0.5f);
        // Asks whether the puff still emits, not whether it is empty, because particles already in
        // the air may outlive the stop.
        Assert.False(puff.IsEmitting);
        Assert.Equal("pleased", Shows(dog.Bubble, icons));
        // The heart is up half a second after petting and must be gone by three seconds in all,
        // with its row back in the pool.
        world.Run(2.5f);
        Assert.Equal("-", Shows(dog.Bubble, icons));
        Assert.Equal(0, RowsOut(AgentBubble.KeyItemSprite));
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Amounts below a thousand are shown whole, and larger ones in thousands with two decimals:
    /// 400 reads 400 and 1500 reads 1.50K.
    /// </summary>
    [Theory]
    [InlineData(CityHall, "cash_forms", 4f, "4")]
    [InlineData(CityHall, "golf_prize", 400f, "400")]
    [InlineData(CityHall, "quest_money", 1500f, "1.50K")]
    [InlineData(Square, "cash_stand", 12f, "12")]
    [InlineData(Square, "cash_box_a", 7f, "7")]
    [InlineData(Square, "quest_money", 3000f, "3.00K")]
    public void A_piles_bubble_stands_over_it_with_the_amount_while_money_lies_there(string worldId, string pileId, float amount, string shows)
    {
        using var world = PlaySession.Resume(Opened(worldId, 0));
        PileShowsItsMoney(world, pileId, amount, shows);
    }

    [Fact]
    public void A_bought_production_step_shows_its_notice_over_the_square_printer_then_the_row_goes_back()
    {
        using var world = PlaySession.Resume(Opened(Square, 0));
        var notices = world.Station("ballot_printer").Model!.Notifications!;
        Assert.NotNull(notices.Content);
        world.Run(1f);

        // The upgrade's effect is called directly, so the notice is tested without buying the step
        // through the station's menu.
        world.Asset<StationUpgradeDef>("upg/square/BallotPrinter").OnUpgradeProductionTime(true, null);
        world.RunUntil(() => notices.Count > 0, 10f, "the notice");

        var row = Assert.Single(notices.GetComponentsInChildren<AgentNotificationItem>());
        Assert.StartsWith("+ ", row.Text);
        world.RunUntil(() => notices.Count == 0, 5f, "the notice gone");
        // Notice rows are pooled under their type's name, and none may still be out once the
        // notice has gone.
        Assert.Equal(0, RowsOut(nameof(AgentNotificationItem)));
        Assert.Empty(world.Warnings);
    }
}

/// <summary>An hour of City Hall's citizens coming for forms: the rows their bubbles and notices take all go back to their pools.</summary>
public class WorldOverlaysSteadyTests
{
    [Fact]
    public void An_hour_of_citizens_leaves_the_bubble_and_notice_row_pools_no_bigger_than_the_rows_on_show()
    {
        // The stall opens with no stock listed, and its shelf is topped up by the loop below.
        using var world = PlaySession.Resume(new SaveData
        {
            Global = { WorldId = "cityhall" },
            World = { Id = "cityhall", Stations = new List<SaveStation> { new() { id = "copier", level = 1 }, new() { id = "forms_cubby", level = 1, timeUpgraded = 5f } } },
        });
        var cubby = world.Station("forms_cubby");
        var taxForm = world.Asset<ProductDef>("products/cityhall/TaxForm");
        var pools = Pooler.poolers!;
        // Counts the rows that exist, waiting or in use, over all poolers. A key a pooler has not
        // used yet counts as 0.
        int Made() => pools.Sum(p => RowPools.Sum(k => p.pools.TryGetValue(k, out var q) ? q.queue.Count + q.spawned.Count : 0));
        int Out() => pools.Sum(p => RowPools.Sum(k => p.pools.TryGetValue(k, out var q) ? q.spawned.Count : 0));
        // Bubbles are searched without the inactive ones, so a row kept by a switched-off bubble
        // is out but not on show and breaks the match below. Notices are counted even when
        // inactive.
        int OnShow() => SceneObject.FindAll<AgentBubble>().Sum(b => b.Items.Count) + SceneObject.FindAll<AgentNotification>(includeInactive: true).Sum(n => n.Count);

        var samples = new List<(int Made, int Out, int OnShow)>();
        for (var minute = 1; minute <= 60; minute++)
        {
            // 600 steps of 0.1 s make one minute, so the sixty rounds play 3600 seconds of game
            // time.
            for (var i = 0; i < 600; i++) world.Host.Step(0.1f);
            // the cubby is stocked again and the piles collected, as the player would
            while (cubby.Shelf!.Products.Count < 8)
            {
                var made = SceneObject.Instantiate(taxForm.Template!);
                made.Definition = taxForm;
                cubby.Shelf.AddProduct(made);
            }
            foreach (var pile in SceneObject.FindAll<MoneyStack>()) pile.Money = 0;
            // Six samples are taken, at minutes 10, 20 and so on to 60; the first is the base the
            // later ones are measured against.
            if (minute % 10 == 0) samples.Add((Made(), Out(), OnShow()));
        }

        var report = string.Join("; ", samples);
        // Guards the checks below: pools that stayed small would prove little if hardly anyone had
        // been served.
        Assert.True(world.Stat(Stats.StatType.GUESTS_SERVED) > 100, report);
        // Rows out must equal rows on show in each sample, so a single row not given back fails
        // it. The size check after it allows 12 above the first sample: 20 rows at minute ten
        // would allow up to 32 later.
        Assert.All(samples, s => Assert.Equal(s.OnShow, s.Out));
        // after the first ten minutes, the pools hold no more rows than the busiest moment needs
        Assert.All(samples, s => Assert.True(s.Made <= samples[0].Made + 12, report));
        Assert.Empty(world.Warnings);
    }
}
