using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Play;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// Maple Ward played with the real mouse: a drag walks the player to the printer's tray, onto the coffee machine's
/// build pad and into the button press's cash pile.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MaplePlayWindowTests
{
    private const string Flyer = "779e51a0-9aa5-49bc-9c2b-a35e778951d8";

    // Where the finger goes down to steer (window pixels from the top left), and how far it drags for a full and a
    // slow walk: the joystick's rim is 75 pixels out in the 540 x 960 window.
    private static readonly Vector2 SteerFrom = new(270, 640);
    private const float FullDrag = 150f;
    private const float SlowDrag = 38f;

    private readonly WindowFixture _window;

    public MaplePlayWindowTests(WindowFixture window) => _window = window;

    [InputFact]
    public void Dragging_the_mouse_walks_the_player_to_pick_up_flyers_and_onto_a_build_pad_that_fills_with_cash()
    {
        using var logs = Log.Capture();
        var player = StartWorld();
        var printer = ControllerGame.StationManager!.GetStation("printer")!;
        var machine = ControllerGame.StationManager.GetStation("coffee_machine")!;
        var marker = machine.MarkerUpgrade!;
        var xdo = new Xdo(_window);
        var start = player.Transform.Position;
        _window.Shoot(frames: 2, path: ShotPath("maple-play-start.png"));

        // to the printer's tray, where the player takes flyers into its arms
        WalkWithMouse(xdo, player, printer.WorkArea!.Transform.Position, within: 0.5f);
        RunUntil(() => player.Carry!.TotalProductCount == player.Definition!.CarryCapacity, 5f, "the player to pick up flyers");
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 20f, $"the player walked from {start} to {player.Transform.Position}");
        // a short drag down the screen turns the player to the camera, showing the flyers in its arms
        Drag(xdo, new Vector2(0f, -SlowDrag), seconds: 0.3f);
        RunUntil(() => !player.Mover!.IsMoving, 3f, "the player to stop");
        var carrying = _window.Shoot(frames: 2, path: ShotPath("maple-play-carry.png"));
        var bands = WhitePixelsAround(carrying, player.Carry!.Products[^1].Transform.Position);
        Assert.True(bands > 15, $"the top flyer's white band: {bands} pixels");

        // onto the coffee machine's pad: the 10 in cash go towards its price of 40, and the marker shows what was paid
        var unpaid = ProgressPixels(_window.Shoot(frames: 1), marker);
        WalkWithMouse(xdo, player, marker.Transform.Position, within: 0.35f);
        RunUntil(() => !player.IsSpending && marker.ProgressValue > 0f, 5f, "the player to pay into the pad");
        var paid = _window.Shoot(frames: 3, path: ShotPath("maple-play-marker.png"));
        Assert.Equal(10f, marker.ProgressValue, 1);
        Assert.Equal(0f, ControllerGame.Level!.ResourceCash!.Amount, 1);
        Assert.Equal(0, machine.Level);
        var filled = ProgressPixels(paid, marker);
        Assert.True(filled > unpaid + 20, $"the marker's bar: {filled} pixels filled after paying, {unpaid} before");

        // the button press beside it earns 30: bills pile up on its cash pile, and walking in collects them
        var pile = ControllerGame.GetMoneyStack("cash_press")!;
        WalkWithMouse(xdo, player, pile.Transform.Position + new Vector3(0f, 0f, -1.8f), within: 0.5f);
        ControllerGame.StationManager.GetStation("button_press")!.AddMoney(30, null);
        var bills = BillPixels(_window.Shoot(frames: 30, path: ShotPath("maple-play-pile.png")), pile);
        Assert.Equal(30f, pile.Money);
        WalkWithMouse(xdo, player, pile.Transform.Position, within: 0.4f);
        RunUntil(() => pile.Money == 0f, 3f, "the player to collect the pile");
        var collected = BillPixels(_window.Shoot(frames: 30), pile);
        Assert.Equal(30f, ControllerGame.Level.ResourceCash.Amount, 1);
        Assert.True(bills > collected + 100, $"the pile's bills: {bills} pixels before collecting, {collected} after");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors && e.Message != AudioMixer.NoDeviceLog);
    }

    // The green of the bills stacked on a pile.
    private static int BillPixels(ScreenImage shot, MoneyStack pile)
    {
        var at = Camera.Main!.WorldToScreenPoint(pile.Transform.Position);
        return PixelAssert.Count(shot, (int)at.X - 60, (int)at.Y - 40, (int)at.X + 60, (int)at.Y + 80,
            c => c.G > 0.45f && c.G > c.R * 1.3f && c.G > c.B * 1.3f);
    }

    private Player StartWorld()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        var save = new SaveData { Global = { WorldId = "maple" }, World = { Id = "maple", Cash = 10f } };
        save.World.Stations!.Add(new SaveStation { id = "printer", level = 1, shelfProductGuids = Enumerable.Repeat(Flyer, 8).ToList() });
        // an empty rack to take the flyers to, else the player leaves them on the tray
        save.World.Stations.Add(new SaveStation { id = "flyer_rack", level = 1 });
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        // the opening camera pans come back to the player before the walk
        RunUntil(() => ControllerGame.TaskManager!.Tasks.Count > 0 && !ControllerGame.Tutorial!.IsTimedFocusRunning, 12f, "the opening pans");
        return ControllerGame.Player!;
    }

    /// <summary>
    /// Holds the left button down and drags the real mouse towards the place as the play session steers, easing off
    /// near it; lets go where the player will coast to a stop there.
    /// </summary>
    internal void WalkWithMouse(Xdo xdo, Player player, Vector3 place, float within)
    {
        place.Y = 0f;
        var steering = new Steering(FullDrag, SlowDrag);
        steering.Begin(player);
        xdo.MoveTo(SteerFrom);
        xdo.Press();
        // the walk itself is not looked at: its frames go undrawn
        _window.Backend.Draws = false;
        try
        {
            while (true)
            {
                _window.Backend.Frame();
                if (steering.Next(player, place, within, seconds: 40f) is not { } drag) break;
                // window pixels grow downwards, the engine's upwards
                xdo.MoveTo((int)(SteerFrom.X + drag.X), (int)(SteerFrom.Y - drag.Y));
            }
        }
        finally
        {
            xdo.Release();
            _window.Backend.Draws = true;
        }
        RunUntil(() => !player.Mover!.IsMoving, 3f, "the player to stop");
        Assert.True(Vector3.Distance(Flat(player.Transform.Position), place) < within + 0.6f, $"the player stopped at {player.Transform.Position}, short of {place}");
    }

    internal void RunUntil(Func<bool> condition, float seconds, string what)
    {
        var started = Time.Now;
        while (!condition())
        {
            if (Time.Now - started > seconds) throw new TimeoutException($"waited {seconds} s for {what}");
            _window.Backend.Frame();
        }
    }

    // A flyer's white band about a point: the shirt, skin and floor around it have none of that white.
    private static int WhitePixelsAround(ScreenImage shot, Vector3 world)
    {
        var at = Camera.Main!.WorldToScreenPoint(world);
        return PixelAssert.Count(shot, (int)at.X - 16, (int)at.Y - 16, (int)at.X + 16, (int)at.Y + 16,
            c => PixelAssert.Distance(c, Color.FromHex("#FFFFFF")) < 0.1f);
    }

    /// <summary>Holds the button down with the mouse dragged by a fixed offset (engine pixels) for a while.</summary>
    private void Drag(Xdo xdo, Vector2 offset, float seconds)
    {
        xdo.MoveTo(SteerFrom);
        xdo.Press();
        try
        {
            _window.Backend.Frame();
            xdo.MoveTo((int)(SteerFrom.X + offset.X), (int)(SteerFrom.Y - offset.Y));
            var started = Time.Now;
            while (Time.Now - started < seconds) _window.Backend.Frame();
        }
        finally
        {
            xdo.Release();
        }
    }

    // The marker's fill bar in the world's progress colour.
    private static int ProgressPixels(ScreenImage shot, MarkerUpgrade marker)
    {
        var at = Camera.Main!.WorldToScreenPoint(marker.Transform.Position);
        return PixelAssert.Count(shot, (int)at.X - 50, (int)at.Y - 50, (int)at.X + 50, (int)at.Y + 50,
            c => PixelAssert.Distance(c, Color.FromHex("#F4A261")) < 0.15f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    internal static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
