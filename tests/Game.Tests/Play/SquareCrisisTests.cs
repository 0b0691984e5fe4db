/*
 * Plays the square headless from saves made to order and checks what its quests do. Each test
 * calls Start, which turns a Crisis row into a resumed game, then advances frames and reads the
 * running world through ControllerGame and the session. The same row supplies both the saved state
 * and the expected results, so changing a number in it alters both sides of a check.
 */
using Engine;
using Vantrel.Idle;
using Spawning = Vantrel.Idle.QuestDef.QuestGuestSpawning;

namespace Game.Tests.Play;

/// <summary>
/// Fairhaven Square's three crises and its missions on the world's real content: each crisis starts at its level with
/// its dialog, its hold on the voters, its tint and sound, and its own guests in their looks with their orders; two
/// missions run at most, each start ringing the stage bell.
/// </summary>
public class SquareCrisisTests
{
    public const string World = "square";
    private const string Debate = "eb6ebffe-c321-4f17-93b9-787d059fd11f";

    /// <summary>
    /// Xp, Built and Done shape the save; Modify through Reward are what the running game must
    /// show.
    /// </summary>
    public sealed record Crisis(string Id, int Xp, string[] Built, string[] Done, Spawning Modify, bool Vignette, string Ambience,
        string GuestId, int Guests, string Product, int Each, int Reward)
    {
        /// <summary>
        /// Labels a row by its id alone, such as q_rally, instead of the record's full member list.
        /// </summary>
        public override string ToString() => Id;
    }

    private static readonly Crisis Rally =
        new("q_rally", 90, ["guide_press", "guide_kiosk"], [], Spawning.NONE, false, "amb_rally", "supporter", 8, "VoterGuide", 2, 3000);

    public static TheoryData<Crisis> Crises => new()
    {
        Rally,
        new("q_debate", 215, ["press_desk", "coffee_urn"], [], Spawning.STOP_SPAWN, true, "amb_debate", "reporter", 5, "PressStatement", 2, 6000),
        new("q_recount", 375, ["ballot_printer", "ballot_stand"], [Debate], Spawning.EXIT_GUESTS, true, "amb_tension", "teller", 6, "Ballot", 4, 12000),
    };

    [Theory]
    [MemberData(nameof(Crises))]
    public void A_square_crisis_starts_at_its_level_with_its_dialog_hold_tint_sound_and_own_guests(Crisis crisis)
    {
        using var game = Start(crisis);
        var quests = ControllerGame.QuestManager!;
        var def = quests.questCollection!.GetQuest(crisis.Id)!;
        // GetData may still give null just after loading, so frames run for up to 4 game seconds
        // before the quest is read.
        game.RunUntil(() => quests.GetData(def) is not null, 4f, $"{crisis.Id} to start");
        var quest = quests.GetData(def)!;

        var dialog = Controller.DialogView!.GetDialog<DialogCrisis>()!;
        Assert.Same(quest, dialog.Quest);
        // The first amount is the products wanted by the whole group, the second the reward: the
        // debate's 5 guests at 2 each give "10" and "6000".
        Assert.Equal(new[] { (crisis.Guests * crisis.Each).ToString(), crisis.Reward.ToString() }, dialog.items.Select(i => i.amount!.Value));
        // Only NONE leaves guest spawning enabled; STOP_SPAWN and EXIT_GUESTS must both turn it
        // off.
        Assert.Equal(crisis.Modify == Spawning.NONE, quests.IsGuestSpawnEnabled());
        Assert.Equal(crisis.Vignette, ControllerGame.UI!.Vignette!.SceneObject.ActiveSelf);
        Assert.Equal(crisis.Ambience, AudioMixer.Current.CurrentAmbience);
        Assert.All(def.Boosts!, b => Assert.Contains(game.Station(b.stationId!).Boosts!, item => ReferenceEquals(item.Owner, quest)));

        // The time limit grows with the group, 6 game seconds a guest: 48 for the rally's 8.
        game.RunUntil(() => game.Agents!.People.Count(a => a.Quest == quest) == crisis.Guests, crisis.Guests * 6f, "every quest guest");
        Assert.All(game.Agents!.People.Where(a => a.Quest == quest), guest =>
        {
            Assert.Equal(crisis.GuestId, guest.Definition!.Id);
            var line = Assert.Single(guest.Order!.ProductsOrder);
            Assert.Equal(("products/square/" + crisis.Product, crisis.Each), (line.Product!.ToString(), line.Count));
        });
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void The_rally_served_from_the_guide_kiosk_undoes_its_boosts_and_pays_onto_the_squares_quest_pile()
    {
        using var game = Start(Rally);
        var quests = ControllerGame.QuestManager!;
        game.RunUntil(() => quests.Quests!.Count == 1, 4f, "the rally to start");
        var quest = quests.Quests![0];
        var kiosk = game.Station("guide_kiosk");

        // the supporters take their guides from the kiosk, which is kept stocked as they come
        game.RunUntil(() =>
        {
            // The condition also does work: each time it is asked, it adds one guide if the shelf
            // has room, so the player need not carry stock.
            if (!kiosk.Shelf!.IsFull) kiosk.AddProducts(kiosk.Shelf, [VoterGuide]);
            return quest.Completed;
        }, 8 * 3f + 90f, "the rally's supporters to be served");

        Assert.False(quest.Failed);
        // 8 supporters taking 2 guides each.
        Assert.Equal(16, quest.productTransferCount);
        Assert.DoesNotContain(kiosk.Boosts ?? [], b => ReferenceEquals(b.Owner, quest));
        Assert.Equal("square_loop", AudioMixer.Current.CurrentAmbience);
        var pile = game.Pile(QuestManager.QuestMoneyId);
        // Waiting for at least the reward lets it arrive after completion; the exact check that
        // follows catches an overpayment.
        game.RunUntil(() => pile.Money >= Rally.Reward, 1f, "the reward on the square's quest pile");
        Assert.Equal(Rally.Reward, pile.Money);
        Assert.Empty(game.Warnings);
    }

    private const string VoterGuide = "aa5b7dbf-fe6c-41c9-aed8-9588ef704982";

    [Fact]
    public void At_most_two_missions_run_and_each_start_rings_the_stage_bell()
    {
        using var game = Start(Rally);
        var missions = game.Level.MissionController!;
        var most = 0;
        // Samples the count every half second over 10 game seconds; a peak of exactly 2 shows both
        // that two ran together and that no sample saw a third.
        for (var i = 0; i < 20; i++)
        {
            game.Run(0.5f);
            most = Math.Max(most, missions.ActiveMissions.Count);
        }
        Assert.Equal(2, most);
        var bells = ((RecordingAudioBackend)AudioMixer.Current.Backend).Plays.Count(p => Path.GetFileNameWithoutExtension(p.ClipPath) == "sfx_bell_soft");
        Assert.True(bells >= 2, $"{bells} stage bells");
    }

    /// <summary>
    /// Resumes with the dialog layer because the crisis test reads its dialog. For the recount, the
    /// save holds 375 experience, both ballot stations at level 1 and the debate already completed.
    /// </summary>
    private static PlaySession Start(Crisis crisis)
    {
        var world = SaveDataWorld.CreateDefault(World);
        world.IsNewWorld = false;
        world.Xp = crisis.Xp;
        world.Stations = crisis.Built.Select(id => new SaveStation { id = id, level = 1, timeUpgraded = 5f }).ToList();
        var save = new SaveData { Global = { WorldId = World, GameTime = 1000f }, World = world };
        world.QuestsCompleted = crisis.Done.ToList();
        return PlaySession.ResumeWithDialogs(save);
    }
}
