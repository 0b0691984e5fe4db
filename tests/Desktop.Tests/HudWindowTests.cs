using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>World 1's HUD in the window: the cash counter with its bills, the experience bar with its level star, and the counters after earning.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudWindowTests
{
    private readonly WindowFixture _window;

    public HudWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void World_1_shows_its_counters_icons_and_level_bar_and_they_count_up_after_earning()
    {
        using var logs = Log.Capture();
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        var save = new SaveData { Global = { WorldId = "maple" }, World = { Id = "maple", Xp = 60, Cash = 1234f } };
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        // the opening pans to the upgrade and the first task's pad hide the dialogs while they last
        RunUntil(() => ControllerGame.TaskManager!.Tasks.Count > 0 && !ControllerGame.Tutorial!.IsTimedFocusRunning, 12f);
        var ui = ControllerGame.UI!;
        Assert.Equal(("1.23K", "60/100", "3"), (ui.ResourceMoney!.text!.Value, ui.ResourceXp!.text!.Value, ui.ResourceXp.textLevel!.Value));

        var shot = _window.Shoot(frames: 3, path: ShotPath("hud-world1.png"));
        AssertDrawn(shot, ui.ResourceMoney.icon!, IsBillGreen, "the cash counter's bills");
        AssertDrawn(shot, ui.ResourceXp.icon!, IsStarYellow, "the level star");
        AssertDrawn(shot, ui.ResourceMoney.text!, IsWhite, "the cash amount");
        var bar = ui.ResourceXp.progress!.RectTransform.GetScreenRect();
        // 60 of 100: the fill reaches past the middle of the bar and stops short of its end
        Assert.True(IsMustard(shot.GetPixel((int)(bar.X + bar.Width * 0.52f), (int)(bar.Y + bar.Height * 0.2f))), "the bar is filled at 52 %");
        Assert.False(IsMustard(shot.GetPixel((int)(bar.X + bar.Width * 0.8f), (int)(bar.Y + bar.Height * 0.2f))), "the bar is empty at 80 %");

        ControllerGame.Level!.ResourceCash!.Add(766f, true, 0f);
        ControllerGame.Level.ResourceXp!.Add(30f, true, 0f);
        RunUntil(() => ui.ResourceMoney.Value >= 2000f && ui.ResourceXp.Value >= 90f, 3f);
        var earned = _window.Shoot(frames: 2, path: ShotPath("hud-world1-earned.png"));
        Assert.Equal(("2.00K", "90/100"), (ui.ResourceMoney.text.Value, ui.ResourceXp.text.Value));
        Assert.True(IsMustard(earned.GetPixel((int)(bar.X + bar.Width * 0.8f), (int)(bar.Y + bar.Height * 0.2f))), "the bar is filled at 80 % after earning");

        // crossing 100 moves the star to level 4 and, 2 s on, the level-up dialog shows it
        ControllerGame.Level.ResourceXp.Add(20f, true, 0f);
        RunUntil(() => ui.ResourceXp.Value >= 110f, 3f);
        Assert.Equal("4", ui.ResourceXp.textLevel.Value);
        RunUntil(() => Controller.DialogView!.ActiveDialogs.OfType<DialogLevelUp>().Any(), 4f);
        var opened = _window.Shoot(frames: 20, path: ShotPath("hud-world1-levelup.png"));
        var dialog = Assert.Single(Controller.DialogView!.ActiveDialogs.OfType<DialogLevelUp>());
        Assert.Equal(("4", "Button press - desk and donation box upgrades"), (dialog.textLevel!.Value, dialog.textDescription!.Value));
        AssertDrawn(opened, dialog, c => PixelAssert.Distance(c, Color.FromHex("#F3E9D2")) < 0.1f, "the dialog's panel");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors && e.Message != AudioMixer.NoDeviceLog);
    }

    // Window frames run as fast as they can, so waits go by the game's clock, not by a count of frames.
    private void RunUntil(Func<bool> done, float seconds)
    {
        var until = Time.Now + seconds;
        while (!done() && Time.Now < until) _window.Shoot(frames: 1);
    }

    private static void AssertDrawn(ScreenImage shot, Component element, Func<Color, bool> looks, string what)
    {
        var rect = ((RectTransform)element.Transform).GetScreenRect();
        var count = PixelAssert.Count(shot, (int)rect.X, (int)rect.Y, (int)rect.XMax, (int)rect.YMax, looks);
        Assert.True(count > rect.Width * rect.Height * 0.08f, $"{what}: {count} pixels in {rect}");
    }

    private static bool IsBillGreen(Color c) => c.G > 0.45f && c.G > c.R + 0.15f && c.G > c.B + 0.15f;
    private static bool IsStarYellow(Color c) => c.R > 0.85f && c.G > 0.65f && c.B < 0.4f;
    private static bool IsMustard(Color c) => PixelAssert.Distance(c, Color.FromHex("#F4A261")) < 0.12f;
    private static bool IsWhite(Color c) => c.R > 0.92f && c.G > 0.92f && c.B > 0.92f;

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
