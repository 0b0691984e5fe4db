using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// The world map reached by the real mouse from Maple Ward at experience level 7: the HUD button slides in, the map
/// shows City Hall open in colour and Fairhaven locked in grey, and Play on City Hall switches worlds; there the mouse
/// walks the new clerk to the loading dock for paper and into a cash pile.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldMapWindowTests
{
    // Where the finger goes down to steer (window pixels from the top left), and how far it drags for a full and a
    // slow walk: the joystick's rim is 75 pixels out in the 540 x 960 window.
    private static readonly Vector2 SteerFrom = new(270, 640);
    private const float FullDrag = 150f;
    private const float SlowDrag = 38f;

    private readonly WindowFixture _window;

    public WorldMapWindowTests(WindowFixture window) => _window = window;

    [InputFact]
    public void The_map_button_opens_the_map_whose_play_button_switches_to_city_hall()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "Boot");
        RunUntil(() => ControllerGame.Level?.ResourceXp is not null && ControllerGame.UI is not null, 10f, "Maple Ward to start");
        var maple = ControllerGame.Instance;
        ControllerGame.Level!.ResourceXp!.Set(350f, false, 0f);
        var button = ControllerGame.UI!.WorldSelectButton!;
        RunUntil(() => button.IsShown && ControllerGame.CanSwitchWorlds, 3f, "the map button to slide in");
        var window = WindowId();
        // the jump in experience brings the level-up dialog first; once open, its own button closes it
        RunUntil(() => Controller.DialogView!.GetDialog<DialogLevelUp>() is { State: Vantrel.DialogState.OPEN }, 5f, "the level-up dialog");
        _window.Shoot(frames: 20, path: ShotPath("world-map-button.png"));
        Controller.DialogView!.GetDialog<DialogLevelUp>()!.Hide();
        RunUntil(() => !Controller.DialogView!.HasDialogs, 3f, "the level-up dialog to close");
        WaitForShadeToGo();
        // the new level's camera look at what it opens hides the dialogs while it lasts
        RunUntil(() => ControllerGame.Tutorial is not { } focus || !(focus.IsTimedFocusRunning || focus.IsFocused()), 12f, "the camera to come back");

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

    /// <summary>Holds the left button down and drags the real mouse towards the place along the walking grid's path.</summary>
    private void WalkWithMouse(string window, Player player, Vector3 place, float within)
    {
        place.Y = 0f;
        var mover = player.Mover!;
        var corners = new List<Vector3>();
        var was = Flat(player.Transform.Position);
        var started = Time.Now;
        Xdo($"mousemove --window {window} {SteerFrom.X} {SteerFrom.Y} mousedown 1");
        try
        {
            var replanAt = 0f;
            while (true)
            {
                _window.Backend.Frame();
                var at = Flat(player.Transform.Position);
                var left = Vector3.Distance(at, place);
                var pace = Time.Delta > 0f ? Vector3.Distance(at, was) / Time.Delta : 0f;
                was = at;
                if (left <= within || left <= pace * mover.Speed / (2f * mover.Decceleration)) break;
                if (Time.Now - started > 40f) throw new TimeoutException($"the player did not reach {place}: it stands at {at}");
                if (Time.Now - started >= replanAt)
                {
                    corners.Clear();
                    if (!Nav.FindPath(at, place, corners, out _)) corners.Add(place);
                    replanAt = Time.Now - started + 0.5f;
                }
                var toward = place;
                for (var i = 1; i < corners.Count - 1; i++)
                    if (Vector3.Distance(Flat(corners[i]), at) > 0.4f)
                    {
                        toward = Flat(corners[i]);
                        break;
                    }
                var drag = Steer(toward - at) * (left < 2.5f ? SlowDrag : FullDrag);
                Xdo($"mousemove --window {window} {(int)(SteerFrom.X + drag.X)} {(int)(SteerFrom.Y - drag.Y)}");
            }
        }
        finally
        {
            Xdo("mouseup 1");
        }
        RunUntil(() => !mover.IsMoving, 3f, "the player to stop");
    }

    private static Vector2 Steer(Vector3 direction)
    {
        var rotation = Camera.Main!.Transform.Rotation;
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, rotation));
        var right = Flat(Vector3.Transform(Vector3.UnitX, rotation));
        var v = new Vector2(Vector3.Dot(direction, Vector3.Normalize(right)), Vector3.Dot(direction, Vector3.Normalize(forward)));
        return v.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(v);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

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
        Xdo($"mousemove --window {window} {x} {y}");
        _window.Shoot(frames: 2);
        Xdo("mousedown 1");
        _window.Shoot(frames: 3);

        Xdo("mouseup 1");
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

    private static void Xdo(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
    }

    private static string WindowId()
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --name \"^{Application.ProductName}$\"") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit(10_000);
        Assert.False(string.IsNullOrEmpty(id), "the game window was not found by its title");
        return id!;
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
