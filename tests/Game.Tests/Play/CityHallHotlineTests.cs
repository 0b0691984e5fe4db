/*
 * Plays City Hall from a saved world just at its first crisis's experience and checks its phone
 * missions and its handling of spoiled content. Each test resumes a session from the save built by
 * CrisisWorld, and an optional callback edits the quest or mission collections before play is
 * stepped. Two tests then advance game time and watch the mission controller, the phone, the
 * sounds and the confetti count. The third takes its spoiling callbacks from a table and compares
 * the warnings raised with the line named there.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>
/// City Hall's reception hotline on the world's real content: one mission at a time rings the phone and sets it
/// flashing; a mission that ends on its goal chimes, throws the confetti and lets the next call come a second later.
/// And the crisis and mission data a designer can get wrong: one line each, that item left out, the world plays on.
/// </summary>
public class CityHallHotlineTests
{
    [Fact]
    public void One_call_at_a_time_flashes_the_phone_and_ending_it_on_its_goal_chimes_and_throws_confetti()
    {
        // With a single mission left in the collection, the call that follows the first must be
        // the same one, which is why the event list below expects m_cash_in to start twice.
        using var game = CityHall(s => OnlyMission(s, "m_cash_in"));
        var missions = game.Level.MissionController!;
        var phone = SceneObject.FindFirst<FlashingPhone>()!;
        var events = new List<string>();
        // Both listeners go on before any time is run, otherwise the first start would be missing
        // from the list.
        missions.OnMissionStarted.AddListener((m, _) => events.Add("started " + m.Def!.Id));
        missions.OnMissionEnded.AddListener((m, _) => events.Add("ended " + m.Def!.Id));
        Assert.False(phone.Blinking);

        game.RunUntil(() => missions.ActiveMissions.Count == 1, 1.5f, "the first call");
        Assert.True(phone.Blinking);
        Assert.Contains("sfx_phone_ring", Played());
        // Taken while the call is still open, so the check after it ends measures one burst more
        // and not a total.
        var confetti = ControllerGame.UI!.ConfettiCount;

        // the cashier's tray is empty from the start, but the call asks for 30 s on the line first
        for (var t = 0; t < 28; t++)
        {
            // 28 rounds of one second stop short of the 30 s on the line, so the call must still
            // be open after each one.
            game.Run(1f);
            game.Level.Stats.Add(Stats.StatType.GUESTS_SERVED, 1);
            Assert.Single(missions.ActiveMissions);
        }
        // Up to 4 s on top of the 28 s reaches 32 s, enough to pass the 30 s mark. The condition
        // counts one more guest as served each time it is checked.
        game.RunUntil(() =>
        {
            game.Level.Stats.Add(Stats.StatType.GUESTS_SERVED, 1);
            return missions.ActiveMissions.Count == 0;
        }, 4f, "the call to end on its goal");
        Assert.False(phone.Blinking);
        Assert.Contains("sfx_mission_done", Played());
        Assert.Equal(confetti + 1, ControllerGame.UI.ConfettiCount);

        game.RunUntil(() => missions.ActiveMissions.Count == 1, 1.5f, "the next call a second later");
        Assert.True(phone.Blinking);
        Assert.Equal(new[] { "started m_cash_in", "ended m_cash_in", "started m_cash_in" }, events);
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void The_whole_hotline_never_has_two_calls_at_once_and_nothing_of_it_is_saved()
    {
        using var game = CityHall();
        var missions = game.Level.MissionController!;
        // The highest count seen in 40 samples, half a second apart. Ending at exactly 1 shows
        // both that a call came and that no sample caught two.
        var most = 0;
        for (var i = 0; i < 40; i++)
        {
            game.Run(0.5f);
            game.Level.Stats.Add(Stats.StatType.GUESTS_SERVED, 1);
            most = Math.Max(most, missions.ActiveMissions.Count);
        }
        Assert.Equal(1, most);
        Assert.Equal(7, missions.missionCollection!.Missions.Count);
        var record = ControllerGame.Instance!.BuildSaveData();
        // Searches the saved world's whole JSON text regardless of case, so a property name or a
        // value containing the word would fail it.
        Assert.DoesNotContain("Mission", Newtonsoft.Json.JsonConvert.SerializeObject(record.World), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Each row holds a name for the test report, the edit that spoils the content and the exact
    /// warning expected.
    /// </summary>
    public static TheoryData<string, Action<PlaySession>, string> BadData => new()
    {
        {
            "a crisis without a spawner", s => Quest(s, "q_tax_rush").Spawning = null,
            QuestManager.NoSpawner + "Tax Deadline Rush!"
        },
        {
            "an order of an unknown product", s => Quest(s, "q_tax_rush").Spawning!.SpawnItems[0].Order[0].Product = null,
            QuestData.UnknownProduct + "Tax Deadline Rush!"
        },
        {
            "a boost on an unknown station",
            s => Quest(s, "q_tax_rush").Boosts![0] = Quest(s, "q_tax_rush").Boosts![0] with { stationId = "photocopier" },
            QuestManager.UnknownBoostStation + "photocopier"
        },
        {
            "a reward of a negative amount", s => Quest(s, "q_tax_rush").Rewards![0].Amount = -800,
            QuestManager.NegativeReward + "Tax Deadline Rush!"
        },
        {
            "a mission without requirements", s => { OnlyMission(s, "m_heavy"); Missions(s).Missions[0].Requirements = null; },
            MissionController.NoRequirements + "Heavy lifting"
        },
        {
            "a world without its missions", s => SceneObject.FindFirst<MissionController>(includeInactive: true)!.missionCollection = null,
            "#Missions# MissionController: MissionCollection not defined"
        },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_crisis_or_mission_data_is_said_in_one_line_that_item_is_left_out_and_the_world_plays_on(string _, Action<PlaySession> spoil, string line)
    {
        var save = CrisisWorld();
        using var game = PlaySession.ResumeWithDialogs(save, spoil);
        game.Run(12f);

        // Only lines with the quest or mission prefix are counted, and there must be exactly one:
        // a repeated warning fails just as a missing one does.
        Assert.Equal(line, Assert.Single(game.Warnings, w => w.Message.StartsWith("#Quests#") || w.Message.StartsWith("#Missions#")).Message);
        Assert.DoesNotContain(game.Warnings, w => w.Level >= Engine.Diagnostics.LogLevel.Error);
        // the world plays on: the copier keeps copying into its tray
        Assert.True(game.Station("copier_tray").Shelf!.Products.Count > 0);
    }

    // ---- City Hall at its first crisis's level ----

    private static PlaySession CityHall(Action<PlaySession>? prepare = null) => PlaySession.ResumeWithDialogs(CrisisWorld(), prepare);

    /// <summary>
    /// 60 experience is the tax rush's threshold in CityHallCrisisTests, where 59 starts nothing.
    /// The copier gets three products to work on and the tray none, so whatever the tray holds
    /// later was made during play.
    /// </summary>
    private static SaveData CrisisWorld()
    {
        var world = SaveDataWorld.CreateDefault(CityHallCrisisTests.World);
        world.IsNewWorld = false;
        world.Xp = 60;
        world.Stations = new()
        {
            new SaveStation { id = "copier", level = 1, shelfProductGuids = Enumerable.Repeat(Ream, 3).ToList() },
            new SaveStation { id = "copier_tray", level = 1 }, new SaveStation { id = "forms_cubby", level = 1 },
        };
        return new SaveData { Global = { WorldId = CityHallCrisisTests.World, GameTime = 1000f }, World = world };
    }

    private const string Ream = "e3cade59-3aed-4d4d-b353-3208299b959d";

    private static QuestDef Quest(PlaySession game, string id) =>
        SceneObject.FindFirst<QuestManager>(includeInactive: true)!.questCollection!.GetQuest(id)!;

    private static MissionCollection Missions(PlaySession game) => SceneObject.FindFirst<MissionController>(includeInactive: true)!.missionCollection!;

    // The real collection with only one of its calls left, so the scenario knows which call comes.
    private static void OnlyMission(PlaySession game, string id)
    {
        // Trims the session's own collection in place. An id that matches nothing would empty it,
        // and no call would come.
        var missions = Missions(game);
        missions.Missions.RemoveAll(m => m.Id != id);
    }

    /// <summary>
    /// Reduces each recorded clip path to its bare file name, so checks need neither folder nor
    /// extension. The cast requires the session to run on the recording backend.
    /// </summary>
    private static List<string> Played() =>
        ((RecordingAudioBackend)AudioMixer.Current.Backend).Plays.Select(p => Path.GetFileNameWithoutExtension(p.ClipPath)).ToList();
}
