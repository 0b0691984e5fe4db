/*
 * Checks which clips, volumes and vibrations the game produces, reading them from recorders
 * instead of a sound device. MapleSoundsPlayed plays one scripted session in its constructor and
 * copies the results into plain lists, and the tests that read _played share that single run. The
 * remaining tests open sessions of their own, since they need another world, other saved switches
 * or a broken clip. The mixer is static, so its recording backend is fetched only after the
 * session has been created.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>
/// Maple Ward played headless with the recording sound backend: the player builds the printer and the rack, carries
/// flyers, collects a pile and walks; every cue of the world's sound set is heard at its volume with its vibration.
/// </summary>
public sealed class MapleSoundsPlayed : IDisposable
{
    /// <summary>
    /// Clips are file names without folder or extension, and loops are listed beside the one-off
    /// cues. The tests share these lists, so they must only read them.
    /// </summary>
    public readonly List<(string Clip, float Volume)> Plays = new();
    public readonly List<HapticPreset> Haptics = new();
    public readonly List<string> Warnings = new();
    /// <summary>
    /// How many stations the script levels up, set by hand at the end of the constructor; it has to
    /// change with the script.
    /// </summary>
    public int Upgrades;

    /// <summary>
    /// Each wait secures what the next step needs: the printer must stand before it can print,
    /// flyers must be carried before the rack can be stocked, and a supporter must pay before there
    /// is a pile to collect. The session is disposed when the constructor returns, so everything
    /// the tests need is copied out before that.
    /// </summary>
    public MapleSoundsPlayed()
    {
        using var game = PlaySession.NewGame();
        var printer = game.Station("printer");
        var rack = game.Station("flyer_rack");
        var pile = game.Pile("cash_rack");
        game.Run(1.5f);
        game.StandOnMarker("printer");
        // Waiting for the spending to end as well as for the level keeps the player on the marker
        // until the payment is over.
        game.RunUntil(() => printer.Level == 1 && !game.Player.IsSpending, 3f, "the printer to be built");
        game.StandOnMarker("flyer_rack");
        game.RunUntil(() => rack.Level == 1 && !game.Player.IsSpending, 3f, "the rack to be built");
        game.RunUntil(() => printer.Shelf!.Products.Count >= 2, 30f, "the printer to print two flyers");
        game.WalkToWorkArea("printer");
        game.RunUntil(() => game.Carried >= 2, 5f, "the player to pick up flyers");
        game.WalkToWorkArea("flyer_rack");
        game.RunUntil(() => game.Carried == 0, 5f, "the player to stock the rack");
        game.RunUntil(() => pile.Money > 0f, 90f, "a supporter to pay onto the rack's pile");
        game.WalkToPile("cash_rack");
        game.RunUntil(() => pile.Money == 0f, 2f, "the pile to be collected");
        // the last bill lands on the counter a moment later
        game.Run(1.5f);
        var recorder = (RecordingAudioBackend)AudioMixer.Current.Backend;
        foreach (var play in recorder.Plays) Plays.Add((Path.GetFileNameWithoutExtension(play.ClipPath), play.Volume));
        // The full name is needed because this class's own Haptics field hides the type's short
        // name.
        Haptics.AddRange(Engine.Haptics.Haptics.Recorder.Played);
        Warnings.AddRange(game.Warnings.Select(w => w.Message));
        Upgrades = 2;
    }

    /// <summary>
    /// Nothing is left to release: the session was already disposed in the constructor.
    /// </summary>
    public void Dispose()
    {
    }
}

public class WorldSoundsTests : IClassFixture<MapleSoundsPlayed>
{
    private readonly MapleSoundsPlayed _played;

    public WorldSoundsTests(MapleSoundsPlayed played) => _played = played;

    /// <summary>
    /// The first column only labels a failure; the clip and its volume are what is checked.
    /// </summary>
    public static TheoryData<string, string, float> MapleCues => new()
    {
        { "pick-up", "sfx_pick_pop", 0.6f },
        { "drop", "sfx_drop_soft", 0.6f },
        { "bill flying from the pile", "sfx_bill_flick", 0.5f },
        { "last bill landing", "sfx_register", 0.8f },
        { "experience particle", "sfx_xp_tick", 0.4f },
        { "last experience particle", "sfx_xp_chime", 0.8f },
        { "paying a marker", "sfx_coin", 0.5f },
        { "marker paid", "sfx_paid_ding", 0.9f },
        { "footstep", "sfx_step_wood", 0.35f },
        { "station upgrade", "sfx_upgrade_fanfare", 1f },
        { "the printer starting a flyer", "sfx_printer", 1f },
    };

    [Theory]
    [MemberData(nameof(MapleCues))]
    public void Each_player_action_plays_its_cue_at_its_volume(string action, string clip, float volume)
    {
        // The clip must be heard at least once, and then every play of it must have the volume to
        // three decimals, so a single play at another volume fails the cue.
        var plays = _played.Plays.Where(p => p.Clip == clip).ToList();
        Assert.True(plays.Count > 0, $"{action}: no {clip} among {string.Join(", ", _played.Plays.Select(p => p.Clip).Distinct())}");
        Assert.All(plays, p => Assert.Equal(volume, p.Volume, 3));
    }

    /// <summary>
    /// The first checks tie three presets to their causes one for one, and the last compares the
    /// total, which leaves no room for any other vibration. With 2 pick-ups, 1 last bill and 2
    /// upgrades, for example, exactly 5 vibrations are allowed.
    /// </summary>
    [Fact]
    public void Vibrations_go_with_the_pick_up_the_last_bill_and_each_level_up_only()
    {
        int Count(string clip) => _played.Plays.Count(p => p.Clip == clip);
        Assert.Equal(Count("sfx_pick_pop"), _played.Haptics.Count(h => h == HapticPreset.Selection));
        Assert.Equal(Count("sfx_register"), _played.Haptics.Count(h => h == HapticPreset.LightImpact));
        // the station's own level-up vibrates; its fanfare adds none
        Assert.Equal(_played.Upgrades, Count("sfx_upgrade_fanfare"));
        Assert.Equal(_played.Upgrades, _played.Haptics.Count(h => h == HapticPreset.Success));
        Assert.Equal(_played.Haptics.Count, Count("sfx_pick_pop") + Count("sfx_register") + _played.Upgrades);
    }

    [Fact]
    public void A_new_game_in_maple_opens_with_its_welcome_and_its_office_loop_and_no_warning()
    {
        // Clip and volume are matched together as one pair, without the rounding used for the
        // cues.
        Assert.Contains(("sfx_welcome", 1f), _played.Plays);
        Assert.Contains(("maple_loop", 0.5f), _played.Plays);
        Assert.Empty(_played.Warnings);
    }

    [Fact]
    public void Changing_character_plays_one_of_the_characters_change_sounds()
    {
        using var game = PlaySession.NewGame();
        game.Run(0.5f);
        game.Player.ChangeCharacter(null);
        game.Run(2f);
        // The change sound has to be the newest play after those two seconds, so any sound that
        // follows it would fail the test; which of the three clips it is does not matter.
        var last = ((RecordingAudioBackend)AudioMixer.Current.Backend).Plays[^1];
        Assert.Contains(Path.GetFileNameWithoutExtension(last.ClipPath), new[] { "sfx_change_a", "sfx_change_b", "sfx_change_c" });
        Assert.Equal(1f, last.Volume);
        Assert.True(File.Exists(last.ClipPath), last.ClipPath);
    }

    [Fact]
    public void A_delivery_truck_beeps_in_a_loop_while_it_backs_into_the_dock()
    {
        using var game = PlaySession.NewGame("cityhall");
        var recorder = (RecordingAudioBackend)AudioMixer.Current.Backend;
        // The recorder keeps plays that have ended, so the name alone would stay true after the
        // truck has stopped; the voice must still be playing too.
        bool Beeping() => recorder.Plays.Any(p => Path.GetFileNameWithoutExtension(p.ClipPath) == "sfx_truck_beep" && recorder.IsPlaying(p.Voice));
        game.RunUntil(Beeping, 60f, "a truck to back up beeping");
        var beep = recorder.Plays.Last(p => Path.GetFileNameWithoutExtension(p.ClipPath) == "sfx_truck_beep");
        Assert.True(beep.Loop);
        Assert.Equal(0.6f, beep.Volume, 3);
        // Watches this one voice rather than Beeping, which another truck's beep could keep true.
        game.RunUntil(() => !recorder.IsPlaying(beep.Voice), 60f, "the truck to stop beeping once in its bay");
    }

    /// <summary>
    /// Columns: the world, its ambience loop, its footstep clip and the clip that opens a new game.
    /// </summary>
    public static TheoryData<string, string, string, string> Worlds => new()
    {
        { PlaySession.Maple, "maple_loop", "sfx_step_wood", "sfx_welcome" },
        { "cityhall", "cityhall_loop", "sfx_step_marble", "sfx_bell" },
        { "square", "square_loop", "sfx_step_stone", "sfx_cheer" },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Each_world_opens_with_its_sound_loops_its_ambience_and_steps_on_its_own_floor(string world, string loop, string step, string newGame)
    {
        using var game = PlaySession.NewGame(world);
        game.Run(0.5f);
        var recorder = (RecordingAudioBackend)AudioMixer.Current.Backend;
        // The mixer's idea of the current ambience is checked apart from the recorded play below,
        // which must exist exactly once: a loop started twice would fail.
        Assert.Equal(loop, AudioMixer.Current.CurrentAmbience);
        // trucks may already be beeping in a loop of their own
        var ambience = Assert.Single(recorder.Plays, p => p.Loop && Path.GetFileNameWithoutExtension(p.ClipPath) == loop);
        Assert.True(File.Exists(ambience.ClipPath), ambience.ClipPath);
        Assert.Contains(recorder.Plays, p => Path.GetFileNameWithoutExtension(p.ClipPath) == newGame && !p.Loop);

        // a few seconds later the loop still plays
        game.Run(3f);
        Assert.True(recorder.IsPlaying(ambience.Voice), "the ambience stopped");

        // the walk animation's footstep event (the other worlds' players may come later: the event is what plays it)
        new SceneObject("Feet").AddComponent<AnimatorMove>().OnStep();
        // No frame runs between the step event and this line, so the newest play can only be the
        // footstep.
        var footstep = recorder.Plays[^1];
        Assert.Equal((step, 0.35f), (Path.GetFileNameWithoutExtension(footstep.ClipPath), footstep.Volume));
        Assert.True(File.Exists(footstep.ClipPath), footstep.ClipPath);
        Assert.Empty(game.Warnings);
    }

    /// <summary>
    /// Sound first, then music. Both switched on is left out because the other tests already play
    /// that way.
    /// </summary>
    public static TheoryData<bool, bool> Switches => new()
    {
        { false, true },
        { true, false },
        { false, false },
    };

    /// <summary>
    /// The two switches work differently. With sound off no cue reaches the recorder at all, while
    /// with music off the loop is still started once and kept at volume 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void The_saved_sound_and_music_switches_silence_the_cues_and_the_ambience(bool sound, bool music)
    {
        var world = SaveDataWorld.CreateDefault(PlaySession.Maple);
        // The switches are part of the save the session starts from, so they already apply to the
        // opening sounds and not just to the cues of building the printer.
        using var game = PlaySession.Resume(new SaveData { Global = { WorldId = PlaySession.Maple, HasSound = sound, HasMusic = music }, World = world });
        game.Run(1.5f);
        game.StandOnMarker("printer");
        game.RunUntil(() => game.Station("printer").Level == 1 && !game.Player.IsSpending, 3f, "the printer to be built");
        game.Run(1f);
        var recorder = (RecordingAudioBackend)AudioMixer.Current.Backend;
        var cues = recorder.Plays.Where(p => !p.Loop).ToList();
        if (sound) Assert.Contains(cues, p => Path.GetFileNameWithoutExtension(p.ClipPath) == "sfx_paid_ding");
        else Assert.Empty(cues);
        var ambience = Assert.Single(recorder.Plays, p => p.Loop && Path.GetFileNameWithoutExtension(p.ClipPath) == "maple_loop");
        // Asks for the voice's present volume, not the one recorded when the loop started.
        Assert.Equal(music ? 0.5f : 0f, recorder.VolumeOf(ambience.Voice), 3);
    }
    /// <summary>
    /// A null file writes nothing, so the clip is missing; otherwise the text is written under the
    /// clip's name, where it exists but cannot be read as sound, so the clip is damaged.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("damaged", "not a sound at all")]
    [InlineData("damaged", "OggS but cut short")]
    [InlineData("damaged", "")]
    public void A_missing_or_damaged_clip_is_named_once_with_its_world_plays_nothing_and_the_game_goes_on(string problem, string? file)
    {
        using var game = PlaySession.NewGame();
        game.Run(0.5f);
        var recorder = (RecordingAudioBackend)AudioMixer.Current.Backend;
        var folder = Directory.CreateTempSubdirectory("sounds").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "audio"));
        if (file is not null) File.WriteAllText(Path.Combine(folder, "audio", "sfx_broken.ogg"), file);
        // No frame runs between this count and its check below, so the game cannot add plays of
        // its own in between.
        var before = recorder.Plays.Count;
        // Carries a vibration as well, to show that a cue without a playable clip still vibrates
        // each time: two plays give two.
        var cue = new AudioCollection.AudioItem { Clip = "sfx_broken", Volume = 0.7f, Haptic = HapticPreset.Warning };
        var root = Runtime.Current.ContentRoot;
        try
        {
            // the clip is looked for in that folder: the world's own clips were all found before
            Runtime.Current.ContentRoot = folder;
            cue.Play();
            cue.Play();
        }
        finally
        {
            // Restored even if a play throws, since the content root belongs to the running game,
            // which goes on loading from it below.
            Runtime.Current.ContentRoot = root;
            Directory.Delete(folder, recursive: true);
        }

        Assert.Equal(before, recorder.Plays.Count);
        // Two plays must leave exactly one warning, so the problem is reported the first time and
        // not repeated.
        Assert.Equal($"Sound clip \"sfx_broken\" of world maple is {problem}: it plays nothing", Assert.Single(game.Warnings).Message);
        Assert.Equal(new[] { HapticPreset.Warning, HapticPreset.Warning }, Haptics.Recorder.Played.TakeLast(2));
        // A sound cue played right after the broken one shows that the mixer still works.
        game.Level.AudioCollection!.MoneySpendFinish.Play();
        Assert.Equal("sfx_paid_ding", Path.GetFileNameWithoutExtension(recorder.Plays[^1].ClipPath));
        game.Run(0.5f);
        Assert.Equal("maple_loop", AudioMixer.Current.CurrentAmbience);
    }
}
