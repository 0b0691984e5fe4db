/*
 * Plays the square headless with dialogs on and checks how choosing a character changes the
 * player, the gold pad and the save. The same dialog is reached by three routes: walking onto the
 * pad, a direct call on the game's UI, and a tap on the side button. Each route then goes through
 * OpenedElection, which runs frames until the dialog exists and hands it back. The view, the UI
 * and the scene lookups are static and follow the running session, so a session has to be open
 * before they are read.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>
/// The election on Fairhaven Square's real content: the gold pad on the stage is there from the first minute, walking
/// onto it offers the five zandrels, a vote re-skins the player, records the level and is saved, and the pad comes
/// back at the next level-up; the HUD's election button offers the same choice anywhere.
/// </summary>
public class SquareElectionTests
{
    /// <summary>
    /// The order matters: the first test compares these with the dialog's rows in sequence, and the
    /// votes pick rows by index (1 gives "otto", 4 gives "ivy").
    /// </summary>
    private static readonly string[] Pitches =
    {
        "The Reformer: open books, open doors.", "The Builder: roads first, then everything.", "The Teacher: a library on every corner.",
        "The Veteran: steady hands for Fairhaven.", "The Newcomer: fresh ideas, fresh air.",
    };

    [Fact]
    public void Stepping_onto_the_stage_pad_offers_the_zandrels_and_a_vote_reskins_the_player_and_is_saved_until_the_next_level()
    {
        using var game = PlaySession.WithDialogs(world: "square");
        var area = SceneObject.FindFirst<StationChangePlayerDialog>()!;
        var pad = area._activationArea!.SceneObject;
        game.Step(2);
        Assert.True(pad.ActiveSelf);
        Assert.Equal("alex", game.Player.Character!.Id);

        // to the foot of the stage's ramp, then straight up it onto the pad's edge (the stage is off the walking grid)
        game.WalkTo(new System.Numerics.Vector3(0f, 0f, 22.5f), within: 0.5f, seconds: 90f);
        // The finger stays down, so the player goes on climbing while OpenedElection runs frames;
        // it is lifted only once the dialog is up.
        game.Drag(new(540, 640), new(540, 900), frames: 5, release: false);
        var dialog = OpenedElection(game, "the election on the pad");
        game.Release();
        Assert.Equal((DialogPlayerChange.Title, DialogPlayerChange.Subtitle), (dialog.title!.Value, dialog.subtitle!.Value));
        Assert.Equal(Pitches, dialog.items.Select(r => r.description!.Value));
        // The open dialog takes the joystick away from the player; the vote has to give it back,
        // which is checked as INPUT below.
        Assert.Equal(PlayerMover.ControlMode.NONE, game.Player.Mover!.controlMode);

        // Read before the vote, because the wait below looks for a rise of one rather than a fixed
        // total.
        var changes = game.Stat(Stats.StatType.ZANDREL_CHANGES);
        game.Run(0.6f);
        game.Tap((RectTransform)dialog.items[1].buttonPick!.Transform);
        game.RunUntil(() => Controller.DialogView!.GetDialog<DialogPlayerChange>() is null, 1f, "the election to close on the vote");
        Assert.Equal("otto", game.Player.Character!.Id);
        Assert.Equal(1, game.Stat(Stats.StatType.ELECTION));
        Assert.Equal(PlayerMover.ControlMode.INPUT, game.Player.Mover.controlMode);
        // The character's id has already changed when the dialog closes, but the figure may follow
        // up to 2 s later, so the colour is read only after this wait.
        game.RunUntil(() => game.Stat(Stats.StatType.ZANDREL_CHANGES) == changes + 1, 2f, "the figure to change into Otto");
        // Inactive children are left out, so a body that is present but hidden cannot satisfy the
        // check.
        Assert.Contains(game.Player.GetComponentsInChildren<MeshRenderer>(false), r => r.SharedMaterials[0].Color == new Color(0xF7 / 255f, 0x7F / 255f, 0x00 / 255f));
        game.Step();
        Assert.False(pad.ActiveSelf);

        var saved = ControllerGame.Instance!.BuildSaveData().World;
        Assert.Equal("otto", saved.Player.character);
        Assert.Contains(saved.Stats!, s => s.type == Stats.StatType.ELECTION && s.value == 1);

        // level 2 at 20 experience: a new election opens
        game.Level.ResourceXp!.Add(20f, false, 0f);
        game.RunUntil(() => pad.ActiveSelf, 2f, "the pad to come back at the level-up");
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void A_vote_comes_back_with_the_saved_game_and_the_pad_stays_away_until_the_next_level()
    {
        // Declared outside the block so that it outlives the first session, which is disposed
        // before the second one resumes from it.
        SaveData record;
        using (var game = PlaySession.WithDialogs(world: "square"))
        {
            game.Step(2);
            ControllerGame.UI!.OpenPlayerChangeDialog();
            var dialog = OpenedElection(game, "the election from the HUD");
            // The vote is made by calling the dialog's handler directly; the tap on a row is
            // covered by the test above.
            dialog.OnPlayerSelect(dialog.items[4].Character!);
            game.Run(2f);
            record = ControllerGame.Instance!.BuildSaveData();
        }
        record.World.IsNewWorld = false;

        using var again = PlaySession.ResumeWithDialogs(record);
        again.Step(2);
        Assert.Equal("ivy", again.Player.Character!.Id);
        Assert.Contains(again.Player.GetComponentsInChildren<MeshRenderer>(false), r => r.SharedMaterials[0].Color == new Color(0x55 / 255f, 0xA6 / 255f, 0x30 / 255f));
        Assert.False(SceneObject.FindFirst<StationChangePlayerDialog>()!._activationArea!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_election_button_slides_in_on_the_square_and_opens_the_same_choice_anywhere()
    {
        using var game = PlaySession.WithDialogs(world: "square");
        // The lookup includes inactive objects because the button may still be hidden at this
        // point.
        var button = ControllerGame.UI!.SceneObject.GetComponentInChildren<PlayerChangeButton>(includeInactive: true)!;
        game.RunUntil(() => button.IsShown && button.SceneObject.ActiveInHierarchy, 1f, "the election button");
        game.Run(0.6f);

        game.Tap((RectTransform)button.AnimationTarget!.Transform);
        var dialog = OpenedElection(game, "the election from the side button");
        Assert.Equal(5, dialog.items.Count);
        Assert.Contains(game.Logs.Entries, e => e.Message.Contains("INIT"));
    }

    [Fact]
    public void The_election_button_stays_away_in_city_hall()
    {
        using var game = PlaySession.WithDialogs(world: "cityhall");
        // One second is as long as the square's button is given to appear, so staying hidden for
        // that time counts as staying away.
        game.Run(1f);
        var button = ControllerGame.UI!.SceneObject.GetComponentInChildren<PlayerChangeButton>(includeInactive: true)!;
        Assert.False(button.IsShown);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Waits up to 2 s of game time for the dialog; GetDialog gives null until it is open, and what
    /// names the wait.
    /// </summary>
    private static DialogPlayerChange OpenedElection(PlaySession game, string what)
    {
        game.RunUntil(() => Controller.DialogView!.GetDialog<DialogPlayerChange>() is not null, 2f, what);
        return Controller.DialogView!.GetDialog<DialogPlayerChange>()!;
    }
}
