using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// City Hall's tax rush played with the real mouse from a saved office at level 3: the crisis opens its dialog with
/// the forms asked and the cash paid, a click on its choice closes it, the player carries forms from the copier's tray
/// to the records wall for the rush's citizens, walks into the reward on the quest pile; and the reception phone
/// flashes while the hotline has a call.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CrisisDialogWindowTests(WindowFixture window) : WorldWindowTest(window)
{
    private const string TaxForm = "db250129-20e4-4553-9a6e-7249235e7162";

    [InputFact]
    public void The_tax_rush_opens_its_dialog_is_served_by_mouse_and_pays_onto_the_quest_pile_while_the_hotline_phone_flashes()
    {
        using var logs = Log.Capture();
        var save = new SaveData { Global = { WorldId = "cityhall" }, World = { Id = "cityhall", Cash = 0f, Xp = 60 } };
        save.World.Stations!.AddRange(new[]
        {
            new SaveStation { id = "copier", level = 1 }, new SaveStation { id = "copier_tray", level = 1, shelfProductGuids = Enumerable.Repeat(TaxForm, 12).ToList() },
            new SaveStation { id = "forms_cubby", level = 1, shelfProductGuids = Enumerable.Repeat(TaxForm, 6).ToList() },
        });
        var player = StartWorld("WorldCityHall", save);
        var xdo = new Xdo(_window);

        // the crisis waits for the opening look at the next build, then shows its dialog
        _mouse.RunUntil(() => Controller.DialogView!.GetDialog<DialogCrisis>() is { State: DialogState.OPEN } && !Controller.DialogView.IsLayerHidden, 15f, "the tax rush's dialog");
        var shot = _window.Shoot(frames: 20, path: MaplePlayWindowTests.ShotPath("crisis-tax-rush.png"));
        var dialog = Controller.DialogView!.GetDialog<DialogCrisis>()!;
        Assert.Equal("Tax Deadline Rush!", dialog.textTitle!.Value);
        Assert.Equal(new[] { "18", "800" }, dialog.items.Select(i => i.amount!.Value));
        var panel = ((RectTransform)dialog.Transform).GetScreenRect();
        var cream = PixelAssert.Count(shot, (int)panel.X, (int)panel.Y, (int)panel.XMax, (int)panel.YMax, c => PixelAssert.Distance(c, Color.FromHex("#F3E9D2")) < 0.1f);
        Assert.True(cream > panel.Width * panel.Height * 0.2f, $"the dialog's panel: {cream} pixels in {panel}");
        var quest = ControllerGame.QuestManager!.Quests!.Single();
        var row = ControllerGame.QuestManager.Items.Single();
        Assert.Equal("Tax Deadline Rush!", row._text!.Value);

        var choice = dialog.buttonChoices[0];
        Assert.Equal("On it!", choice.Text!.Value);
        Click(xdo, (RectTransform)choice.Transform);
        _mouse.RunUntil(() => Controller.DialogView.GetDialog<DialogCrisis>() is null, 2f, "the dialog to close on its choice");
        _mouse.RunUntil(() => !Controller.DialogView.shade!.SceneObject.ActiveInHierarchy || Controller.DialogView.shade.Color.A <= 0.01f, 3f, "the shade to go");

        // two trips of forms from the copier's tray to the records wall, where the rush's citizens take them
        var tray = ControllerGame.StationManager!.GetStation("copier_tray")!;
        var wall = ControllerGame.StationManager.GetStation("records_wall")!;
        _window.Shoot(frames: 5, path: MaplePlayWindowTests.ShotPath("crisis-tax-rush-closed.png"));
        // (the player takes only as many as the cubby has room for)
        for (var trip = 0; trip < 6 && !quest.Completed; trip++)
        {
            var cubby = ControllerGame.StationManager.GetStation("forms_cubby")!;
            _mouse.RunUntil(() => !cubby.Shelf!.IsFull || quest.Completed, 60f, "room in the cubby");
            if (quest.Completed) break;
            _mouse.WalkWithMouse(xdo, player, tray.WorkArea!.Transform.Position, within: 0.3f);
            _mouse.RunUntil(() => player.Carry!.TotalProductCount > 0 || tray.Shelf!.Products.Count == 0, 6f, "the player to pick up forms");
            _window.Shoot(frames: 10);
            _mouse.WalkWithMouse(xdo, player, wall.WorkArea!.Transform.Position, within: 0.3f);
            _mouse.RunUntil(() => player.Carry!.TotalProductCount == 0, 10f, "the player to stock the cubby");
            if (trip == 0) _window.Shoot(frames: 20, path: MaplePlayWindowTests.ShotPath("crisis-tax-rush-serving.png"));
        }
        _mouse.RunUntil(() => quest.Completed, 120f, "the rush's citizens to be served");
        Assert.False(quest.Failed);

        var pile = ControllerGame.GetMoneyStack(QuestManager.QuestMoneyId)!;
        _mouse.RunUntil(() => pile.Money >= 800f, 3f, "the reward on the quest pile");
        _mouse.RunUntil(() => !ControllerGame.Tutorial!.IsFocused() && ControllerGame.CameraBrain is not { IsBlending: true }, 4f, "the camera to come back from the pile");
        _mouse.WalkWithMouse(xdo, player, pile.Transform.Position + new Vector3(0f, 0f, 2.2f), within: 0.5f);
        _window.Shoot(frames: 10, path: MaplePlayWindowTests.ShotPath("crisis-tax-rush-reward.png"));
        var cash = ControllerGame.Level!.ResourceCash!.Amount;
        _mouse.WalkWithMouse(xdo, player, pile.Transform.Position, within: 0.4f);
        _mouse.RunUntil(() => pile.Money == 0f && ControllerGame.Level.ResourceCash.Amount >= cash + 800f, 5f, "the player to collect the reward");

        // the hotline has had a call since the start: the phone at reception flashes
        var phone = SceneObject.FindFirst<FlashingPhone>()!;
        Assert.Single(ControllerGame.Level.MissionController!.ActiveMissions);
        _mouse.WalkWithMouse(xdo, player, phone.Transform.Position + new Vector3(2.5f, 0f, 0f), within: 0.6f);
        Assert.True(phone.Blinking);
        _mouse.RunUntil(() => phone.time % (4f / 3f) is > 0.25f and < 0.42f, 3f, "the phone's glow at its brightest");
        _window.Shoot(frames: 2, path: MaplePlayWindowTests.ShotPath("cityhall-hotline-phone.png"));
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }

    private void Click(Xdo xdo, RectTransform element)
    {
        var centre = element.GetScreenRect().Center;
        xdo.MoveTo((int)centre.X, (int)(Input.ScreenSize.Y - centre.Y));
        _window.Shoot(frames: 2);
        xdo.Press();
        _window.Shoot(frames: 3);
        xdo.Release();
        _window.Shoot(frames: 3);
    }
}
