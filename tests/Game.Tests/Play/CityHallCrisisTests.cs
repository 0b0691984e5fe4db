using Engine;
using Vantrel.Idle;
using Spawning = Vantrel.Idle.QuestDef.QuestGuestSpawning;

namespace Game.Tests.Play;

/// <summary>
/// City Hall's three crises played on the world's real content: each starts when its requirements pass, opens its
/// dialog, holds or keeps the citizens, boosts its stations, tints the screen and changes the sound, sends its own
/// guests, counts what they are handed in its row, and on completion undoes it all and pays onto the quest pile.
/// </summary>
public class CityHallCrisisTests
{
    public const string World = "cityhall";
    public const string TaxForm = "db250129-20e4-4553-9a6e-7249235e7162";
    public const string Permit = "84d00c84-3165-4e47-bd6b-8f83b882e905";
    public const string CityMap = "941f687a-5ae9-4bd2-9dfb-61a1e6071a73";
    public const string Auditor = "2ce1a7b7-b300-48c8-8b63-fcf475658023";

    /// <summary>
    /// One crisis: the experience that reaches its level (one point less stays below it), the stations it needs, where
    /// its guests are served and with what, and what it should look like while it runs.
    /// </summary>
    public sealed record Crisis(
        string Id, int Xp, string[] Built, string ServedAt, string Product, string GuestId, Spawning Modify,
        string[] Boosted, bool Vignette, string Ambience, int Guests, int Total, float Patience, int Reward, string[] Buttons,
        string[]? Done = null)
    {
        public override string ToString() => Id;
    }

    public static readonly Crisis TaxRush = new("q_tax_rush", 60, ["copier", "forms_cubby"], "forms_cubby", TaxForm, "",
        Spawning.STOP_SPAWN, ["copier"], false, "amb_rush", 6, 18, 90f, 800, ["On it!"]);

    public static readonly Crisis AuditorComing = new("q_auditor", 160, ["help_counter"], "help_counter", Permit, "examiner",
        Spawning.EXIT_GUESTS, ["stamp_press"], true, "amb_tension", 4, 8, 120f, 2500, ["Bring it on", "Oh no..."]);

    public static readonly Crisis Parade = new("q_parade", 325, ["maps_cubby"], "maps_cubby", CityMap, "tourist",
        Spawning.NONE, ["maps_cubby", "map_printer"], true, "amb_parade", 8, 16, 120f, 4000, ["Let's go"], [Auditor]);

    public static TheoryData<Crisis> Crises => new() { TaxRush, AuditorComing, Parade };

    [Theory]
    [MemberData(nameof(Crises))]
    public void A_crisis_starts_on_its_requirements_runs_its_guests_boosts_and_looks_and_pays_onto_the_quest_pile(Crisis crisis)
    {
        using var game = Start(crisis, crisis.Xp - 1);
        var quests = ControllerGame.QuestManager!;
        var def = quests.questCollection!.GetQuest(crisis.Id)!;

        // one point of experience short of the level, nothing starts
        game.Run(3f);
        Assert.Empty(quests.Quests!);
        game.Level.ResourceXp!.Add(1f, false, 0f);
        game.RunUntil(() => quests.GetData(def) is not null, 4f, $"{crisis.Id} to start");
        var quest = quests.GetData(def)!;
        Assert.Single(quests.Quests!);

        // the dialog: the summed order and the reward, with the quest's own buttons
        var dialog = Controller.DialogView!.GetDialog<DialogCrisis>()!;
        Assert.Same(quest, dialog.Quest);
        Assert.Equal(def.Title, dialog.textTitle!.Value);
        var wanted = Assert.Single(dialog.items, i => i.SceneObject.Transform.Parent == dialog.RequirementsContent!.Transform);
        Assert.Equal(crisis.Total.ToString(), wanted.amount!.Value);
        var reward = Assert.Single(dialog.items, i => i.SceneObject.Transform.Parent == dialog.RewardsContent!.Transform);
        Assert.Equal(crisis.Reward.ToString(), reward.amount!.Value);
        Assert.Equal(crisis.Buttons, dialog.buttonChoices.Where(b => b.SceneObject.ActiveSelf).Select(b => b.Text!.Value));
        game.Run(0.6f);
        game.Tap((RectTransform)dialog.buttonChoices[crisis.Buttons.Length - 1].Transform);
        game.RunUntil(() => Controller.DialogView.GetDialog<DialogCrisis>() is null, 1f, "the crisis dialog to close on its choice");

        // while it runs: the citizens held or not, the boosts, the tint and the crisis's sound
        Assert.Equal(crisis.Modify == Spawning.NONE, quests.IsGuestSpawnEnabled());
        // (a boost on a station City Hall has not built yet is skipped with its line)
        var boosted = crisis.Boosted.Where(id => game.Stations.GetStation(id) is not null).ToList();
        Assert.All(boosted, id => Assert.Contains(game.Station(id).Boosts!, b => ReferenceEquals(b.Owner, quest)));
        Assert.All(crisis.Boosted.Except(boosted), id => Assert.Contains(game.Warnings, w => w.Message == QuestManager.UnknownBoostStation + id));
        var vignette = ControllerGame.UI!.Vignette!;
        Assert.Equal(crisis.Vignette, vignette.SceneObject.ActiveSelf);
        Assert.Equal(crisis.Ambience, AudioMixer.Current.CurrentAmbience);
        var row = Assert.Single(quests.Items);
        Assert.Same(quest, row.Data);

        // its own guests, one per order, each with its order and patience
        game.RunUntil(() => QuestGuests(game, quest).Count == crisis.Guests, crisis.Guests * 7f, "every quest guest to arrive");
        Assert.Equal(crisis.Total, quest.productTransferCountTotal);
        Assert.All(QuestGuests(game, quest), guest =>
        {
            Assert.Equal(crisis.Patience, guest.SpawnItem!.PatienceInQueue);
            Assert.Equal(crisis.Total / crisis.Guests, guest.Order!.TotalProductCount());
            Assert.Equal(crisis.Product, guest.Order.ProductsOrder.Single().Product!.UniqueId);
            if (crisis.GuestId.Length > 0) Assert.Equal(crisis.GuestId, guest.Definition!.Id);
        });

        // served, the row fills as they are handed their products
        var served = Serve(game, crisis, () => quest.productTransferCount >= crisis.Total / 2, 120f);
        game.Run(1.1f);
        Assert.InRange(row.progress!.FillAmount, 0.3f, 0.99f);
        Serve(game, crisis, () => quest.Completed, 150f - served);

        // and undone at the end, the reward going onto the quest pile while the camera looks at it
        Assert.False(quest.Failed);
        Assert.True(quests.IsGuestSpawnEnabled());
        Assert.All(boosted, id => Assert.DoesNotContain(game.Station(id).Boosts ?? [], b => ReferenceEquals(b.Owner, quest)));
        Assert.Equal("cityhall_loop", AudioMixer.Current.CurrentAmbience);
        Assert.Empty(quests.Items);
        var pile = game.Pile(QuestManager.QuestMoneyId);
        var camera = ControllerGame.Tutorial!;
        // (served at a counter, the last hand-over may come while the player steps back on: the look is then over)
        if (ControllerGame.GameTime - def.timeCompleted < 0.4f)
            game.RunUntil(() => camera.IsFocused() && camera.cameraFocus!.Follow == pile.Transform, 0.5f, "the camera to look at the quest pile");
        game.RunUntil(() => pile.Money >= crisis.Reward, 1f, "the reward on the quest pile");
        game.Run(0.5f);
        Assert.False(vignette.SceneObject.ActiveSelf);
        Assert.Equal(crisis.Reward, pile.Money);

        // completed for good: it never starts again in this world
        game.Run(2f);
        Assert.Single(quests.Quests!, q => q.Def == def);
        Assert.Contains(def.UniqueId!, ControllerGame.Instance!.BuildSaveData().World.QuestsCompleted!);
        Assert.Empty(Unexpected(game));
    }

    [Fact]
    public void A_crisis_whose_guests_all_lose_patience_ends_frees_the_citizens_and_pays_nothing()
    {
        using var game = Start(TaxRush, TaxRush.Xp);
        var quests = ControllerGame.QuestManager!;
        game.RunUntil(() => quests.Quests!.Count == 1, 4f, "the tax rush to start");
        var quest = quests.Quests![0];
        Assert.False(quests.IsGuestSpawnEnabled());

        // nobody stocks the cubby: every citizen of the rush gives up after its 90 s and goes home
        // (the two at the cubby's windows count their patience from there, the others' from the line)
        game.RunUntil(() => quest.Completed, 6 * 3f + 3 * TaxRush.Patience + 30f, "the unserved rush to end");
        Assert.True(quest.Failed);
        Assert.Equal(0, quest.productTransferCount);
        Assert.True(quests.IsGuestSpawnEnabled());
        Assert.DoesNotContain(game.Station("copier").Boosts ?? [], b => ReferenceEquals(b.Owner, quest));
        Assert.Equal("cityhall_loop", AudioMixer.Current.CurrentAmbience);
        game.Run(2.5f);
        Assert.Equal(0f, game.Pile(QuestManager.QuestMoneyId).Money);
        Assert.Contains(game.Logs.Entries, e => e.Message.StartsWith(QuestManager.CrisisFailed));
    }

    [Fact]
    public void The_parade_waits_out_its_cool_down_after_the_auditor()
    {
        // the auditor was dealt with in an earlier session; the clock stands at 100 s
        using var game = Start(Parade, Parade.Xp, save => save.World.QuestsCompleted = [Auditor], gameTime: 100f);
        var quests = ControllerGame.QuestManager!;

        game.Run(130f);
        Assert.Empty(quests.Quests!);
        game.RunUntil(() => quests.Quests!.Count == 1, 15f, "the parade once 240 s have passed");
        Assert.InRange(ControllerGame.GameTime, 239f, 242f);
        Assert.Equal("q_parade", quests.Quests![0].Def!.Id);
    }

    [Fact]
    public void A_restart_mid_crisis_starts_it_afresh_with_no_boost_tint_or_guest_left_from_before()
    {
        SaveData record;
        using (var game = Start(AuditorComing, AuditorComing.Xp))
        {
            var quests = ControllerGame.QuestManager!;
            game.RunUntil(() => quests.Quests!.Count == 1 && QuestGuests(game, quests.Quests[0]).Count == 2, 15f, "the auditor's first two inspectors");
            record = ControllerGame.Instance!.BuildSaveData();
        }
        Assert.Empty(record.World.QuestsCompleted ?? []);

        record.World.IsNewWorld = false;
        using var again = PlaySession.ResumeWithDialogs(record, HelpTaskDoneLongAgo);
        var restarted = ControllerGame.QuestManager!;
        again.Step(2);
        Assert.Empty(restarted.Quests!);
        Assert.All(again.Stations.Stations, s => Assert.Empty(s.Boosts ?? []));
        Assert.False(ControllerGame.UI!.Vignette!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(again.Agents!.People, a => a.Definition?.Id == "examiner");
        Assert.True(restarted.IsGuestSpawnEnabled());

        again.RunUntil(() => restarted.Quests!.Count == 1, 4f, "the auditor to start again");
        var quest = restarted.Quests![0];
        Assert.Equal((0, 8), (quest.productTransferCount, quest.productTransferCountTotal));
        again.RunUntil(() => QuestGuests(again, quest).Count == 4, 30f, "four new inspectors");
    }

    // ---- the world at a crisis's door ----

    // The clock of a world played a while: cool-downs measured from an earlier session have run out.
    private static PlaySession Start(Crisis crisis, int xp, Action<SaveData>? change = null, float gameTime = 1000f)
    {
        var world = SaveDataWorld.CreateDefault(World);
        world.IsNewWorld = false;
        world.Xp = xp;
        world.Stations = crisis.Built.Select(id => new SaveStation { id = id, level = 1 }).ToList();
        world.QuestsCompleted = crisis.Done?.ToList() ?? [];
        var save = new SaveData { Global = { WorldId = World, GameTime = gameTime }, World = world };
        change?.Invoke(save);
        return PlaySession.ResumeWithDialogs(save, HelpTaskDoneLongAgo);
    }

    // The auditor comes a minute after the help-counter task was done; here it was done in an earlier session.
    private static void HelpTaskDoneLongAgo(PlaySession game)
    {
        var tasks = SceneObject.FindFirst<TaskManager>(includeInactive: true)!;
        tasks.taskCollection ??= new TaskCollection();
        var help = tasks.taskCollection.GetTask("c_help");
        if (help is null) tasks.taskCollection.Tasks.Add(help = new TaskDef { Id = "c_help", IsConsumable = true });
        help.taskCompleted = true;
    }

    private static List<Agent> QuestGuests(PlaySession game, QuestData quest) => game.Agents!.People.Where(a => a.Quest == quest).ToList();

    /// <summary>
    /// Serves the crisis as a player would until the condition holds: keeps the cubby its guests take from stocked, or
    /// stands at the help counter with permits in hand. Returns the seconds it took.
    /// </summary>
    private static float Serve(PlaySession game, Crisis crisis, Func<bool> until, float seconds)
    {
        var station = game.Station(crisis.ServedAt);
        var product = ControllerGame.Level!.ProductCollection!.GetProductDefiniton(crisis.Product)!;
        var atCounter = station.Shelf is null || crisis.ServedAt == "help_counter";
        if (atCounter)
        {
            // what the level reached opened meanwhile is read and closed before walking
            foreach (var open in Controller.DialogView!.ActiveDialogs) open.Hide();
            game.RunUntil(() => !Controller.DialogView.HasDialogs, 1f, "the open dialogs to close");
            // (the shade fades out a moment longer, and a drag begun on it never steers)
            game.Run(0.5f);
            // the counter hands over from the player's stack while it is not empty
            game.Player.Carry!.AddProducts([Made(product), Made(product), Made(product)]);
            game.WalkToWorkArea(crisis.ServedAt);
        }
        try
        {
            return RunServing(game, crisis, station, product, atCounter, until, seconds);
        }
        catch (TimeoutException e)
        {
            var guests = string.Join("; ", game.Agents!.People.Where(a => a.Quest is not null)
                .Select(a => $"{a.Definition?.Id} {a.AgentAI?.CurrentAIState?.GetType().Name} at {a.Transform.Position} carrying {a.Carry?.TotalProductCount}"));
            throw new TimeoutException($"{e.Message}; the player carries {game.Player.Carry?.TotalProductCount} at {game.PlayerAt}; guests: {guests}; warnings: {string.Join(" | ", game.Warnings.Select(w => w.Message))}", e);
        }
    }

    private static float RunServing(PlaySession game, Crisis crisis, Station station, ProductDef product, bool atCounter, Func<bool> until, float seconds)
    {
        if (atCounter)
        {
            // a guest who comes to a window after the player has stood there a while waits until the player steps on
            // the counter's area again: the player steps off and back whenever nobody is served for a few seconds
            var start = Time.Now;
            while (!until())
            {
                var quest = ControllerGame.QuestManager!.Quests![^1];
                var before = quest.productTransferCount;
                RunAtCounter(game, product, () => until() || quest.productTransferCount > before, 4f);
                if (until()) break;
                if (Time.Now - start > seconds) throw new TimeoutException($"Timed out after {seconds} s of game time waiting for {crisis.Id} to be served");
                if (quest.productTransferCount > before) continue;
                game.WalkTo(station.WorkArea!.Transform.Position + new System.Numerics.Vector3(0f, 0f, 2.5f), within: 0.6f);
                game.WalkToWorkArea(crisis.ServedAt);
            }
            return Time.Now - start;
        }
        return game.RunUntil(() =>
        {
            if (atCounter)
            {
                var carry = game.Player.Carry!;
                // topped up a frame after each hand-over, so the stack never runs out under the counter's loop
                if (carry.TotalProductCount < 3) carry.AddProducts([Made(product)]);
            }
            else if (!station.Shelf!.IsFull)
            {
                station.AddProducts(station.Shelf, [crisis.Product]);
            }
            return until();
        }, seconds, $"{crisis.Id} to be served");
    }

    private static void RunAtCounter(PlaySession game, ProductDef product, Func<bool> until, float seconds)
    {
        var end = Time.Now + seconds;
        while (!until() && Time.Now < end)
        {
            // topped up a frame after each hand-over, so the stack never runs out under the counter's loop
            if (game.Player.Carry!.TotalProductCount < 3) game.Player.Carry.AddProducts([Made(product)]);
            game.Step();
        }
    }

    private static Product Made(ProductDef product)
    {
        var made = SceneObject.Instantiate(product.Template!);
        made.Definition = product;
        return made;
    }

    // Boosts on stations still to be built in City Hall are skipped with a line; nothing else may warn.
    private static List<string> Unexpected(PlaySession game) =>
        game.Warnings.Select(w => w.Message).Where(m => !m.StartsWith(QuestManager.UnknownBoostStation)).ToList();
}
