/*
 * Plays the election from start to finish with real mouse input: walk to the stage, drag up the
 * ramp onto the pad, click a vote, and walk off as the new character. Input goes through Xdo,
 * while the RunUntil waits let the game run until a condition holds or a time limit passes. The
 * steps depend on each other: the pad must be active before the walk, the dialog open before the
 * click, and the change played out before the player walks again.
 */
using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// Fairhaven Square's election with the real mouse: the player walks up the stage's ramp onto the gold pad, the
/// election offers the five zandrels, and a click on a vote re-skins the player in Otto's orange.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SquareElectionWindowTests(WindowFixture window) : WorldWindowTest(window)
{
    [InputFact]
    public void Walking_onto_the_stage_pad_opens_the_election_and_a_vote_by_mouse_reskins_the_player()
    {
        using var logs = Log.Capture();
        var player = StartWorld("WorldSquare", new SaveData { Global = { WorldId = "square" }, World = { Id = "square", Cash = 0f, Xp = 0 } });
        var xdo = new Xdo(_window);
        // Holds at once if there is no tutorial; otherwise it waits until the focus is neither
        // timed nor active, so the walk does not start during the opening look.
        _mouse.RunUntil(() => ControllerGame.Tutorial is not { } focus || !(focus.IsTimedFocusRunning || focus.IsFocused()), 12f, "the opening look");

        var pad = SceneObject.FindFirst<StationChangePlayerDialog>()!._activationArea!.SceneObject;
        // Checked now because the test later waits for the pad to go, which would mean nothing if
        // it had never been there.
        Assert.True(pad.ActiveSelf);
        _mouse.WalkWithMouse(xdo, player, new Vector3(0f, 0f, 22.3f), within: 0.5f);
        _window.Shoot(frames: 10, path: MaplePlayWindowTests.ShotPath("square-election-pad.png"));
        // up the ramp: the mouse held straight up the screen until the pad opens the election
        xdo.MoveTo(270, 640);
        xdo.Press();
        try
        {
            // One frame passes with the button down before the mouse moves, so the drag starts
            // from the pressed point. Mouse Y counts from the top, so going from 640 to 520 is a
            // drag of 120 pixels up.
            _window.Shoot(frames: 1);
            xdo.MoveTo(270, 520);
            _mouse.RunUntil(() => Controller.DialogView!.GetDialog<DialogPlayerChange>() is not null, 6f, "the election on the pad");
        }
        finally
        {
            // The button is released even when the wait fails; otherwise it would stay held for
            // whatever runs next.
            xdo.Release();
        }
        // The wait above accepts the dialog in any state. The click needs it fully open.
        _mouse.RunUntil(() => Controller.DialogView!.GetDialog<DialogPlayerChange>() is { State: DialogState.OPEN }, 3f, "the election to open");
        var shot = _window.Shoot(frames: 20, path: MaplePlayWindowTests.ShotPath("square-election-dialog.png"));
        var dialog = Controller.DialogView!.GetDialog<DialogPlayerChange>()!;
        Assert.Equal(5, dialog.items.Count);
        Assert.Equal("The Builder: roads first, then everything.", dialog.items[1].description!.Value);
        var panel = ((RectTransform)dialog.Transform.Find("Panel")!).GetScreenRect();
        var cream = PixelAssert.Count(shot, (int)panel.X, (int)panel.Y, (int)panel.XMax, (int)panel.YMax, c => PixelAssert.Distance(c, Color.FromHex("#F3E9D2")) < 0.1f);
        // Cream must fill over a fifth of the panel, which leaves room for the pictures, text and
        // buttons on top.
        Assert.True(cream > panel.Width * panel.Height * 0.2f, $"the election panel: {cream} pixels in {panel}");

        var vote = (RectTransform)dialog.items[1].buttonPick!.Transform;
        var centre = vote.GetScreenRect().Center;
        // The rectangle is measured from the bottom of the screen and the mouse from the top, so Y
        // is flipped: on a screen 1000 high, a centre at 300 becomes 700.
        xdo.MoveTo((int)centre.X, (int)(Input.ScreenSize.Y - centre.Y));
        // Frames run between move, press and release so that the game sees them as separate steps;
        // sent together, they could fall into one frame.
        _window.Shoot(frames: 2);
        xdo.Press();
        _window.Shoot(frames: 3);
        xdo.Release();
        _mouse.RunUntil(() => Controller.DialogView.GetDialog<DialogPlayerChange>() is null, 2f, "the election to close on the vote");
        Assert.Equal("otto", player.Character!.Id);
        Assert.Equal(1, ControllerGame.Level!.Stats.Get(Stats.StatType.ELECTION));
        // The vote is counted as soon as the dialog has closed, but the change of figure may be
        // counted later, so this one is waited for.
        _mouse.RunUntil(() => ControllerGame.Level.Stats.Get(Stats.StatType.ZANDREL_CHANGES) == 1, 3f, "the figure to change");
        _mouse.RunUntil(() => !pad.ActiveSelf, 1f, "the pad to go until the next level");
        // the change plays out over about four seconds; then Otto walks down off the stage, under the game camera again
        var changed = Time.Now;
        _mouse.RunUntil(() => Time.Now > changed + 4.5f, 8f, "the change to play out");
        _mouse.WalkWithMouse(xdo, player, new Vector3(0f, 0f, 20.5f), within: 0.6f);
        // Also holds when there is no camera brain at all.
        _mouse.RunUntil(() => ControllerGame.CameraBrain is not { IsBlending: true }, 3f, "the game camera");
        _window.Shoot(frames: 10, path: MaplePlayWindowTests.ShotPath("square-election-otto.png"));
        // 0xF7 is 247 and 0x7F is 127, so the orange is about (0.97, 0.5, 0). The comparison is
        // exact, and one renderer with this colour is enough.
        Assert.Contains(player.GetComponentsInChildren<MeshRenderer>(false), r => r.SharedMaterials[0].Color == new Color(0xF7 / 255f, 0x7F / 255f, 0));
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }
}
