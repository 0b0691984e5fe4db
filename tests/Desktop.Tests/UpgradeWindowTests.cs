/*
 * Plays the first world's dialogs through real mouse input, then checks both game state and drawn
 * pixels. Each test clears the scene, boots the world, lets two frames pass and calls Init with
 * its own save, because the controller has to exist before it can be found. RunUntil lets game
 * time pass, Click turns a UI element into a pointer position, and Resized borrows another window
 * size and gives it back. The window is shared through the collection, so the phone size must be
 * restored for whatever runs next.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// World 1's upgrade and settings dialogs played with the real mouse: the side button, the tabs, a purchase that grows
/// the carry, the music switch, and both dialogs in the phone-shaped and in a wide window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UpgradeWindowTests
{
    private readonly WindowFixture _window;

    public UpgradeWindowTests(WindowFixture window) => _window = window;

    [InputFact]
    public void The_upgrade_dialog_sells_the_players_carry_and_the_settings_switch_the_music_off_by_mouse()
    {
        // Capturing starts before the boot, so warnings logged while the world loads also count in
        // the check at the end.
        using var logs = Log.Capture();
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        // The starting cash of 100 is what the purchase below is measured against.
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple" }, World = { Id = "maple", Cash = 100f } });
        // the tutorial's coffee task is done, so the upgrade button slides in
        new SceneObject("Tasks").AddComponent<TaskManager>().taskCollection = new TaskCollection { Tasks = { new TaskDef { Id = "t_stock_coffee", taskCompleted = true } } };
        var ui = ControllerGame.UI!;
        var button = ui.ButtonUpgrade!;
        RunUntil(() => button.IsShown, 2f);
        // A condition that is never true makes this a plain wait, giving the button time to slide
        // before its position is read for the click.
        RunUntil(() => false, 0.6f);
        var xdo = new Xdo(_window);

        Click(xdo, button.AnimationTarget!);
        // A missing dialog does not match the pattern either, so this waits both for the dialog to
        // appear and for it to finish opening.
        RunUntil(() => Controller.DialogView!.GetDialog<DialogUpgrade>() is { State: DialogState.OPEN }, 2f);
        var dialog = Controller.DialogView!.GetDialog<DialogUpgrade>()!;
        var shot = _window.Shoot(frames: 30, path: ShotPath("upgrade-540x960.png"));
        AssertDrawn(shot, (RectTransform)dialog.Transform.Find("Panel")!, c => PixelAssert.Distance(c, Color.FromHex("#F3E9D2")) < 0.1f, "the dialog's panel");

        Click(xdo, (RectTransform)dialog.tabs[2].Tab.Transform);
        // Exactly one panel may be active: choosing the third tab must also hide the panel shown
        // before it.
        Assert.Equal(new[] { false, false, true }, dialog.tabs.Select(t => t.Panel.SceneObject.ActiveSelf));
        _window.Shoot(frames: 5, path: ShotPath("upgrade-office-540x960.png"));
        Click(xdo, (RectTransform)dialog.tabs[0].Tab.Transform);
        Assert.Equal(new[] { true, false, false }, dialog.tabs.Select(t => t.Panel.SceneObject.ActiveSelf));

        var player = ControllerGame.Player!;
        // The row is fetched before the purchase and read again afterwards, so the texts asserted
        // below must be refreshed on this same row.
        var carry = dialog.tabs[0].Panel.items[0].items[1];
        Click(xdo, (RectTransform)carry.buttonBuy!.Transform);
        Assert.Equal((1, 5), (player.Definition!.CapacityLevel, player.Definition.CarryCapacity));
        Assert.Equal(("5", "90"), (carry.textValue!.Value, carry.buttonBuy.Text!.Value));
        // One purchase takes 25 from the 100 in the save, leaving 75.
        Assert.Equal(75f, ControllerGame.Level!.ResourceCash!.Amount);
        _window.Shoot(frames: 5, path: ShotPath("upgrade-bought-540x960.png"));

        // Resized returns with the window back at 540 by 960, so the click on Close below works
        // from the phone layout again.
        Resized(xdo, 1280, 720, () => _window.Shoot(frames: 10, path: ShotPath("upgrade-1280x720.png")));
        Click(xdo, (RectTransform)dialog.Transform.Find("Panel/Close")!);
        RunUntil(() => Controller.DialogView!.GetDialog<DialogUpgrade>() is null, 1f);
        // the shade fades out after the dialog has gone, and takes clicks until it has
        RunUntil(() => !Controller.DialogView!.shade!.SceneObject.ActiveSelf, 1f);

        Click(xdo, (RectTransform)ui.ButtonSettings!.Transform);
        RunUntil(() => Controller.DialogView!.GetDialog<DialogSettings>() is { State: DialogState.OPEN }, 1f);
        var settings = Controller.DialogView!.GetDialog<DialogSettings>()!;
        var opened = _window.Shoot(frames: 5, path: ShotPath("settings-540x960.png"));
        AssertDrawn(opened, settings.rectTransform!, c => PixelAssert.Distance(c, Color.FromHex("#F3E9D2")) < 0.1f, "the settings panel");
        Click(xdo, (RectTransform)settings.ToggleMusic!.Transform);
        // The switch has to reach both the running audio and the data that would be saved; either
        // one alone would pass only half of this.
        Assert.False(Controller.Audio!.HasMusic);
        Assert.False(ControllerGame.Instance!.BuildSaveData().Global.HasMusic);
        Resized(xdo, 1280, 720, () => _window.Shoot(frames: 10, path: ShotPath("settings-1280x720.png")));
        Click(xdo, (RectTransform)settings.ButtonClose!.Transform);
        RunUntil(() => Controller.DialogView!.GetDialog<DialogSettings>() is null, 1f);

        // the window's tests open no sound device, which the game reports once
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors
            && e.Message != "No sound device: the game plays silently");
    }

    [WindowFact]
    public void A_character_change_draws_the_player_in_the_new_look()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple" }, World = { Id = "maple" } });
        var player = ControllerGame.Player!;
        RunUntil(() => false, 0.5f);
        var before = _window.Shoot(frames: 3, path: ShotPath("character-before.png"));
        var torso = TorsoPixel(before, player);
        // Blue must lead red by 0.1 here, while the check after the change wants red to lead blue
        // by 0.2, so no single colour can satisfy both.
        Assert.True(torso.B > torso.R + 0.1f, $"Alex's navy shirt ({torso})");

        // The look is read from the content template itself; no guest is spawned for it.
        var look = ContentDatabase.Current!.Template("Guest_Student")!.GetComponentInChildren<SkinnedRenderer>(true)!;
        player.ChangeCharacter(new PlayerCollection.PlayerCharacter { Id = "student", renderer = look });
        RunUntil(() => false, 1.6f);
        var after = _window.Shoot(frames: 3, path: ShotPath("character-after.png"));
        torso = TorsoPixel(after, player);

        Assert.True(torso.R > torso.B + 0.2f && torso.R > torso.G, $"the student's coral hoodie ({torso})");
    }

    private static Color TorsoPixel(ScreenImage shot, Player player)
    {
        // Looked up afresh on each call, since the change may replace the parts. Both looks need a
        // part named Torso, because First throws when none matches.
        var torso = player.Transform.Find("Model")!.SceneObject.GetComponent<SkinnedRenderer>()!.Parts.First(p => p!.Name == "Torso")!;
        var at = Camera.Main!.WorldToScreenPoint(torso.Transform.Position);
        return shot.GetPixel((int)at.X, (int)at.Y);
    }

    // Window frames run as fast as they can, so waits go by the game's clock, not by a count of frames.
    private void RunUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before a frame is drawn, so one that already holds costs no
        // frame. Running out of time returns silently, which is why callers check the outcome
        // themselves.
        var until = Time.Now + seconds;
        while (!done() && Time.Now < until) _window.Shoot(frames: 1);
    }

    private void Click(Xdo xdo, RectTransform element)
    {
        var at = element.GetScreenRect().Center;
        // UI rectangles count y from the bottom and the pointer from the top: in a window 960
        // high, a centre at y 900 is clicked at 60.
        xdo.MoveTo((int)at.X, (int)(Input.ScreenSize.Y - at.Y));
        xdo.Press();
        // A frame has to run between press and release, so the game can see the button held; the
        // two after the release let it react to the click.
        _window.Shoot(frames: 1);
        xdo.Release();
        _window.Shoot(frames: 2);
    }

    private void Resized(Xdo xdo, int width, int height, Action shoot)
    {
        // The restore sits in finally, so a failed wait or screenshot does not leave the wide size
        // to later tests.
        try
        {
            Xdo.Run($"windowsize --sync {xdo.Window} {width} {height}");
            // The window's new size reaches the game through its own frames, so the wait is on
            // Input.ScreenSize and not on the command's return.
            xdo.Until(() => Input.ScreenSize == new Vector2(width, height), "the new size");
            _window.Shoot(frames: 3);
            shoot();
        }
        finally
        {
            Xdo.Run($"windowsize --sync {xdo.Window} 540 960");
            xdo.Until(() => Input.ScreenSize == new Vector2(540, 960), "the phone size");
            _window.Shoot(frames: 3);
        }
    }

    private static void AssertDrawn(ScreenImage shot, RectTransform element, Func<Color, bool> looks, string what)
    {
        var rect = element.GetScreenRect();
        // Over 8% of the rectangle must match, which leaves room for text and controls on top: a
        // 400 by 500 panel needs more than 16000 pixels.
        var count = PixelAssert.Count(shot, (int)rect.X, (int)rect.Y, (int)rect.XMax, (int)rect.YMax, looks);
        Assert.True(count > rect.Width * rect.Height * 0.08f, $"{what}: {count} pixels in {rect}");
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
