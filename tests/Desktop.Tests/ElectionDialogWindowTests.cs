/*
 * Boots the Maple world, registers the pooled templates the dialog needs, starts the game from a
 * small save and opens the player change dialog through the game's UI. It checks the dialog's
 * state, its one candidate row, the player's control mode and the panel's pixels, then picks the
 * candidate and checks that the dialog is gone and control is back. The order matters: the pools
 * must exist before the dialog is opened, and the game must be initialised before its UI and
 * player are used.
 */
using Engine;
using Vantrel;
using Vantrel.Desktop;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Desktop.Tests;

/// <summary>The election dialog in the window, opened as the HUD opens it, with the world's candidates; a pick closes it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ElectionDialogWindowTests
{
    private readonly WindowFixture _window;

    public ElectionDialogWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_election_lists_the_candidates_and_a_pick_gives_the_player_back_the_joystick()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        var content = ContentDatabase.Current!;
        var pools = new SceneObject("ElectionPools");
        // The object stays inactive while its pool definitions are filled in, so that the part
        // becomes active with both templates already listed.
        pools.SetActive(false);
        var part = pools.AddComponent<PoolerPart>();
        foreach (var name in new[] { "DialogPlayerChange", "PlayerChangeItem" })
            part.PoolDefinitions.Add(new PoolDefinition { templateObject = content.Template(name) });
        pools.SetActive(true);
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple" }, World = { Id = "maple", Xp = 60 } });
        _window.Shoot(frames: 2);

        ControllerGame.UI!.OpenPlayerChangeDialog();
        var shot = _window.Shoot(frames: 20, path: ShotPath("election-dialog.png"));
        var dialog = Controller.DialogView!.GetDialog<DialogPlayerChange>()!;
        Assert.Equal(DialogState.OPEN, dialog.State);
        var row = Assert.Single(dialog.items);
        Assert.Equal("Campaign volunteer turned candidate", row.description!.Value);
        // An open dialog takes the joystick away; the same field is checked for INPUT after the
        // pick.
        Assert.Equal(PlayerMover.ControlMode.NONE, ControllerGame.Player!.Mover!.controlMode);
        var panel = ((RectTransform)dialog.Transform.Find("Panel")!).GetScreenRect();
        var cream = PixelAssert.Count(shot, (int)panel.X, (int)panel.Y, (int)panel.XMax, (int)panel.YMax, c => PixelAssert.Distance(c, Color.FromHex("#F3E9D2")) < 0.1f);
        // At least a fifth of the panel must be close to the cream background, which leaves room
        // for text, pictures and buttons on top of it.
        Assert.True(cream > panel.Width * panel.Height * 0.2f, $"the election panel: {cream} pixels in {panel}");

        // The click event is raised directly, so this covers the button's handler and not the
        // pointer's way to it.
        row.buttonPick!.OnClicked.Invoke(row.buttonPick);
        _window.Shoot(frames: 2);
        Assert.Null(Controller.DialogView.GetDialog<DialogPlayerChange>());
        Assert.Equal(PlayerMover.ControlMode.INPUT, ControllerGame.Player.Mover.controlMode);
        Assert.Equal(3, ControllerGame.Level!.Stats.Get(Stats.StatType.ELECTION));
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
