using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// The world map reached by the real mouse from Maple Ward at experience level 7: the HUD button slides in, the map
/// shows City Hall open in colour and Fairhaven locked in grey, and Play on City Hall switches worlds, where the clerk's
/// intro hands over the joystick.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldMapWindowTests
{
    private readonly WindowFixture _window;

    public WorldMapWindowTests(WindowFixture window) => _window = window;

    [InputFact]
    public void The_map_button_opens_the_map_whose_play_button_switches_to_city_hall()
    {
        _window.ClearScene();
        // a new game: nothing saved by the tests before, which share the window's runtime
        _window.Runtime.Store = new MemoryKeyValueStore();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "Boot");
        RunUntil(() => ControllerGame.Level?.ResourceXp is not null && ControllerGame.UI is not null, 10f, "Maple Ward to start");
        var maple = ControllerGame.Instance;
        // the intro fades the HUD out; the button the world tutorial rings is seen once it hands over
        RunUntil(() => ControllerGame.Player is { ActiveGame: null }, 30f, "Maple Ward's intro to end");
        ControllerGame.Level!.ResourceXp!.Set(350f, false, 0f);
        var button = ControllerGame.UI!.WorldSelectButton!;
        RunUntil(() => button.IsShown && ControllerGame.CanSwitchWorlds, 3f, "the map button to slide in");
        var window = Xdo.WindowByTitle();
        // the jump in experience brings the level-up dialog first; once open, its own button closes it
        RunUntil(() => Controller.DialogView!.GetDialog<DialogLevelUp>() is { State: Vantrel.DialogState.OPEN }, 5f, "the level-up dialog");
        _window.Shoot(frames: 20, path: ShotPath("world-map-button.png"));
        Controller.DialogView!.GetDialog<DialogLevelUp>()!.Hide();
        RunUntil(() => !Controller.DialogView!.HasDialogs, 3f, "the level-up dialog to close");
        WaitForShadeToGo();
        // the new level's camera look at what it opens hides the dialogs while it lasts
        RunUntil(() => ControllerGame.Tutorial is not { } focus || !(focus.IsTimedFocusRunning || focus.IsFocused()), 12f, "the camera to come back");
        RunUntil(() => Controller.Tutorial!.IsMaskEnabled, 3f, "the world tutorial's highlight");
        _window.Shoot(frames: 20, path: ShotPath("world-tutorial-button.png"));
        var area = ((RectTransform)Controller.Tutorial!.AreaRect!.Transform).GetScreenRect();
        Assert.True(Vector2.Distance(area.Center, ((RectTransform)button.Transform).GetScreenRect().Center) < 2f, "the highlight rings the map button");

        Click(window, (RectTransform)button.Transform);
        RunUntil(() => Controller.DialogView!.GetDialog<DialogWorldSelector>() is { State: Vantrel.DialogState.OPEN }, 3f, "the map to open");
        var map = Controller.DialogView!.GetDialog<DialogWorldSelector>()!;
        var shot = _window.Shoot(frames: 30, path: ShotPath("world-map.png"));
        var cityHall = map.GetLocation(new SceneRef("WorldCityHall"))!;
        var square = map.GetLocation(new SceneRef("WorldSquare"))!;
        Assert.False(cityHall.LocationState.HasFlag(WorldSelectorLocation.State.Locked));
        Assert.True(square.LocationState.HasFlag(WorldSelectorLocation.State.Locked));
        // City Hall's blue roof shows in colour; Fairhaven's red tower is greyed by its building's material
        Assert.True(Count(shot, cityHall, IsCivicBlue) > 200, "City Hall's roof in colour");
        Assert.True(Count(shot, square, IsTowerRed) < 20, "Fairhaven's tower is not red while locked");

        Click(window, cityHall.Target!);
        RunUntil(() => map.Selected == cityHall, 2f, "City Hall to be selected");
        _window.Shoot(frames: 10, path: ShotPath("world-map-cityhall.png"));
        Click(window, (RectTransform)map.Info!.Button!.Transform);
        RunUntil(() => ControllerGame.Instance is { } g && g != maple && ControllerGame.WorldId == "cityhall", 15f, "City Hall to start");
        RunUntil(() => ControllerGame.Player is not null, 5f, "City Hall's clerk");
        _window.Shoot(frames: 2, path: ShotPath("cityhall-first-frame.png"));
        Assert.True(ControllerGame.HasSwitchWorlds);
        Assert.Equal(60f, ControllerGame.Level!.ResourceCash!.Amount, 1);
        // a world entered for the first time opens on its intro, and the clerk gets the joystick after it
        RunUntil(() => ControllerGame.Player!.ActiveGame is null, 25f, "City Hall's intro to end");
        Assert.Equal(PlayerMover.ControlMode.INPUT, ControllerGame.Player!.Mover!.controlMode);
    }

    // the shade fades out after the dialog has gone, and catches presses until then
    private void WaitForShadeToGo()
    {
        var shade = Controller.DialogView!.shade!;
        RunUntil(() => !shade.SceneObject.ActiveInHierarchy || shade.Color.A <= 0.01f, 3f, "the shade to fade out");
    }

    private static int Count(ScreenImage shot, WorldSelectorLocation location, Func<Color, bool> looks)
    {
        var rect = ((RectTransform)location.Transform).GetScreenRect();
        return PixelAssert.Count(shot, (int)rect.X, (int)rect.Y, (int)rect.XMax, (int)rect.YMax, looks);
    }

    private static bool IsCivicBlue(Color c) => PixelAssert.Distance(c, Color.FromHex("#3D5A80")) < 0.1f;
    private static bool IsTowerRed(Color c) => PixelAssert.Distance(c, Color.FromHex("#D62828")) < 0.15f;

    private void Click(string window, RectTransform element)
    {
        var centre = element.GetScreenRect().Center;
        ClickAt(window, (int)centre.X, (int)(Input.ScreenSize.Y - centre.Y));
    }

    private void ClickAt(string window, int x, int y)
    {
        Xdo.Run($"mousemove --window {window} {x} {y}");
        _window.Shoot(frames: 2);
        Xdo.Run("mousedown 1");
        _window.Shoot(frames: 3);

        Xdo.Run("mouseup 1");
        _window.Shoot(frames: 3);
    }

    // Window frames run as fast as they can, so waits go by the game's clock, not by a count of frames.
    private void RunUntil(Func<bool> done, float seconds, string what)
    {
        var until = Time.Now + seconds;
        while (!done())
        {
            if (Time.Now >= until) throw new TimeoutException("waited in vain for " + what);
            _window.Shoot(frames: 1);
        }
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
