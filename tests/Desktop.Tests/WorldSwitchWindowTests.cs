using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// The three worlds played one after the other with the real mouse, as a new player goes: from Maple Ward at level 7
/// through the map to Lindenport City Hall, where the clerk builds, carries paper and forms and collects what a citizen
/// paid, then on through the map to Fairhaven Square, to build the ballot stalls, stock ballots and collect a voter's pay.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldSwitchWindowTests(WindowFixture window) : WorldWindowTest(window)
{
    // what the boot and a silent machine say on every run
    private static readonly string[] Notices =
        { "Starting ControllerInit", "Analytics client is initialized", AgentManager.NoProtestors, AudioMixer.NoDeviceLog };

    [InputFact]
    public void By_mouse_from_maple_ward_through_the_map_to_city_hall_and_fairhaven_square_walking_carrying_and_paid_in_each()
    {
        using var logs = Log.Capture();
        _window.ClearScene();
        // a new game: nothing saved by the tests before, which share the window's runtime
        _window.Runtime.Store = new MemoryKeyValueStore();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "Boot");
        RunUntil(() => ControllerGame.WorldId == "maple" && ControllerGame.Player is not null && ControllerGame.UI is not null, 15f, "Maple Ward to start");
        var xdo = new Xdo(_window);
        RunUntil(() => ControllerGame.Player!.ActiveGame is null, 30f, "Maple Ward's intro to end");
        // a player who has reached level 7: the map button slides in and the world tutorial rings it
        ControllerGame.Level!.ResourceXp!.Set(350f, false, 0f);
        CloseLevelUp();
        RunUntil(() => Controller.Tutorial!.IsMaskEnabled, 5f, "the world tutorial's ring over the map button");
        _window.Shoot(frames: 20, path: ShotPath("switch-maple-tutorial.png"));

        SwitchByMap(xdo, "WorldCityHall", "cityhall", "switch-map-cityhall.png");
        Assert.True(ControllerGame.HasSwitchWorlds);
        Assert.False(Controller.Tutorial!.IsMaskEnabled);
        PlayCityHall(xdo);

        // City Hall at level 8 opens Fairhaven on the map; its own button needs nothing
        ControllerGame.Level!.ResourceXp!.Set(450f, false, 0f);
        CloseLevelUp();
        SwitchByMap(xdo, "WorldSquare", "square", "switch-map-square.png");
        PlaySquare(xdo);
        Assert.Empty(logs.Entries.Where(e => e.Level >= LogLevel.Warning && !Notices.Contains(e.Message)).Select(e => e.Message));
    }

    private void PlayCityHall(Xdo xdo)
    {
        var stations = ControllerGame.StationManager!;
        Assert.Equal(60f, ControllerGame.Level!.ResourceCash!.Amount, 1);
        var player = WaitForHandOver();
        Build(xdo, player, "copier");
        Build(xdo, player, "forms_cubby");

        // paper from the dock into the copier's hopper, which prints forms onto its tray
        var dock = stations.GetStation("loading_dock")!;
        RunUntil(() => dock.Shelf!.Products.Count >= 2, 90f, "paper on the loading dock");
        _mouse.WalkWithMouse(xdo, player, dock.WorkArea!.Transform.Position, within: 0.5f);
        RunUntil(() => player.Carry!.TotalProductCount > 0 && !player.Mover!.IsMoving, 8f, "the clerk to take paper");
        TakeMore();
        _window.Shoot(frames: 2, path: ShotPath("switch-cityhall-carry.png"));
        _mouse.WalkWithMouse(xdo, player, stations.GetStation("copier")!.WorkArea!.Transform.Position, within: 0.5f);
        RunUntil(() => player.Carry!.TotalProductCount == 0, 8f, "the clerk to feed the copier");
        WaitForHandOver();

        // the forms onto the records wall, which fills the forms cubby a citizen takes them from
        var tray = stations.GetStation("copier_tray")!;
        RunUntil(() => tray.Shelf!.Products.Count >= 2, 60f, "forms on the copier's tray");
        _mouse.WalkWithMouse(xdo, player, tray.WorkArea!.Transform.Position, within: 0.5f);
        RunUntil(() => player.Carry!.TotalProductCount > 0, 8f, "the clerk to take forms");
        TakeMore();
        _mouse.WalkWithMouse(xdo, player, stations.GetStation("records_wall")!.WorkArea!.Transform.Position, within: 0.5f);
        RunUntil(() => player.Carry!.TotalProductCount == 0, 8f, "the clerk to stock the records wall");
        Assert.True(stations.GetStation("forms_cubby")!.Shelf!.Products.Count > 0, "the forms went into the cubby");

        CollectPaid(xdo, player, "cash_forms", "switch-cityhall-busiest.png");
    }

    private void PlaySquare(Xdo xdo)
    {
        var stations = ControllerGame.StationManager!;
        Assert.Equal(160f, ControllerGame.Level!.ResourceCash!.Amount, 1);
        var player = WaitForHandOver();
        Build(xdo, player, "ballot_printer");
        Build(xdo, player, "ballot_stand");

        var printer = stations.GetStation("ballot_printer")!;
        RunUntil(() => printer.Shelf!.Products.Count >= 2, 60f, "ballots on the printer's tray");
        _mouse.WalkWithMouse(xdo, player, printer.WorkArea!.Transform.Position, within: 0.5f);
        RunUntil(() => player.Carry!.TotalProductCount > 0, 8f, "the player to take ballots");
        TakeMore();
        _window.Shoot(frames: 2, path: ShotPath("switch-square-carry.png"));
        _mouse.WalkWithMouse(xdo, player, stations.GetStation("ballot_stand")!.WorkArea!.Transform.Position, within: 0.5f);
        RunUntil(() => player.Carry!.TotalProductCount == 0, 8f, "the player to stock the ballot stand");

        CollectPaid(xdo, player, "cash_stand", "switch-square-busiest.png");
    }

    // Onto a station's build pad until the cash on hand has built it, then back to the player once its pans are over.
    private void Build(Xdo xdo, Player player, string stationId)
    {
        var station = ControllerGame.StationManager!.GetStation(stationId)!;
        _mouse.WalkWithMouse(xdo, player, station.MarkerUpgrade!.Transform.Position, within: 0.35f);
        RunUntil(() => station.Level >= 1, 15f, $"{stationId} to be built");
        WaitForHandOver();
    }

    // Waits for a guest's pay on the pile, then walks into it and sees the cash go up by what lay there.
    private void CollectPaid(Xdo xdo, Player player, string pileId, string shot)
    {
        var pile = ControllerGame.GetMoneyStack(pileId)!;
        RunUntil(() => pile.Money > 0f, 120f, $"a guest to pay onto {pileId}");
        _window.Shoot(frames: 20, path: ShotPath(shot));
        var before = ControllerGame.Level!.ResourceCash!.Amount;
        var paid = pile.Money;
        _mouse.WalkWithMouse(xdo, player, pile.Transform.Position, within: 0.4f);
        RunUntil(() => pile.Money == 0f && ControllerGame.Level.ResourceCash.Amount >= before + paid - 0.01f, 6f, $"the player to collect {pileId}");
    }

    /// <summary>
    /// A world's intro, its new-level camera looks and its tasks' pans all take the camera or the joystick for a while:
    /// the mouse steers only once the intro has handed the player back and the camera is on the player again.
    /// </summary>
    private Player WaitForHandOver()
    {
        RunUntil(() => ControllerGame.Player is { ActiveGame: null, Mover.controlMode: PlayerMover.ControlMode.INPUT }, 40f, "the intro to hand the joystick over");
        RunUntil(() => ControllerGame.TaskManager is { Tasks.Count: > 0 } && ControllerGame.Tutorial is { } focus && !focus.IsTimedFocusRunning && !focus.IsFocused()
                       && ControllerGame.CameraBrain is not { IsBlending: true }, 20f, "the camera to come back to the player");
        return ControllerGame.Player!;
    }

    // A level gained opens its dialog; once open it is closed, and the camera's look at what the level opens is waited out.
    private void CloseLevelUp()
    {
        RunUntil(() => Controller.DialogView!.GetDialog<DialogLevelUp>() is { State: Vantrel.DialogState.OPEN }, 8f, "the level-up dialog");
        Controller.DialogView!.HideDialogs();
        var shade = Controller.DialogView.shade!;
        RunUntil(() => !Controller.DialogView.HasDialogs && (!shade.SceneObject.ActiveInHierarchy || shade.Color.A <= 0.01f), 5f, "the dialogs to go");
        RunUntil(() => ControllerGame.Tutorial is not { } focus || !(focus.IsTimedFocusRunning || focus.IsFocused()), 15f, "the camera to come back");
    }

    // The HUD's map button, the world's place on the map, Play: each clicked where it is drawn.
    private void SwitchByMap(Xdo xdo, string scene, string worldId, string shot)
    {
        var from = ControllerGame.Instance;
        var button = ControllerGame.UI!.WorldSelectButton!;
        RunUntil(() => button.IsShown, 5f, "the map button");
        Click(xdo, (RectTransform)button.Transform);
        RunUntil(() => Controller.DialogView!.GetDialog<DialogWorldSelector>() is { State: Vantrel.DialogState.OPEN }, 5f, "the map to open");
        var map = Controller.DialogView!.GetDialog<DialogWorldSelector>()!;
        var location = map.GetLocation(new SceneRef(scene))!;
        Assert.False(location.LocationState.HasFlag(WorldSelectorLocation.State.Locked), $"{scene} is open on the map");
        Click(xdo, location.Target!);
        RunUntil(() => map.Selected == location, 3f, $"{scene} to be selected");
        _window.Shoot(frames: 10, path: ShotPath(shot));
        Click(xdo, (RectTransform)map.Info!.Button!.Transform);
        RunUntil(() => ControllerGame.Instance is { } g && g != from && ControllerGame.WorldId == worldId && ControllerGame.Player is not null, 20f, $"{worldId} to start");
        _window.Shoot(frames: 2, path: ShotPath($"switch-{worldId}-first-frame.png"));
    }

    private void Click(Xdo xdo, RectTransform element)
    {
        var centre = element.GetScreenRect().Center;
        xdo.MoveTo((int)centre.X, (int)(Input.ScreenSize.Y - centre.Y));
        xdo.Press();
        _window.Backend.Frame();
        xdo.Release();
        _window.Backend.Frame();
    }

    // a moment at the shelf for the arms to take what more they can
    private void TakeMore()
    {
        var until = Time.Now + 1.5f;
        RunUntil(() => Time.Now >= until, 3f, "a moment at the shelf");
    }

    private void RunUntil(Func<bool> done, float seconds, string what) => _mouse.RunUntil(done, seconds, what);

    private static string ShotPath(string file) => MaplePlayWindowTests.ShotPath(file);
}
