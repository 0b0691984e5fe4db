/*
 * Four window tests boot the maple office with a chosen set of saved stations, step the game until
 * an overlay or a moving part reaches the wanted state, then photograph it and count pixels of its
 * colour. Start builds the world and must run first, as it clears the scene and sets up what the
 * tests then read through ControllerGame and Camera.Main; StartWorld calls it with the stations
 * the two guest tests share. Advance spends time in undrawn steps, and Shoot draws the frames that
 * are looked at. Near ties the two together by projecting a world point through the current camera
 * into the shot.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>Maple Ward's overlays drawn: guests' bubbles in line, a patience timer, a notice, a pile's bubble, the hire flash and a full desk's flag.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapleOverlaysWindowTests
{
    /// <summary>
    /// The time given to StepUndrawn for a step, which Advance also adds up: its limit of 120 s
    /// allows about 7200 steps, however long they take to run.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Nine units above the place and six back along Z. It suits the angle the camera already has,
    /// because LookAt does not turn it.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(0f, 9f, -6f);

    private readonly WindowFixture _window;

    public MapleOverlaysWindowTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The number of flyers decides what guests meet at the rack: with 8 there is stock to take,
    /// while 0 gives an empty shelf list and so a guest who has to wait.
    /// </summary>
    private void StartWorld(int rackFlyers) => Start(
        new() { id = "printer", level = 1 },
        new() { id = "flyer_rack", level = 1, timeUpgraded = 5f, shelfProductGuids = Enumerable.Repeat("779e51a0-9aa5-49bc-9c2b-a35e778951d8", rackFlyers).ToList() },
        new() { id = "coffee_machine", level = 1 },
        new() { id = "coffee_counter", level = 1 },
        new() { id = "donation_box", level = 1 });

    /// <summary>The office with only these stations, its camera left where the test puts it.</summary>
    private void Start(params SaveStation[] stations)
    {
        // The order matters: the old scene goes, the world boots, and two frames are drawn before
        // the controller is looked up and given the save.
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        var save = new SaveData { Global = { WorldId = "maple" } };
        save.World.SpawnsConsumed = new List<string> { "c5a20ff7-a356-4c6c-b7dd-f19a02436c34" };
        // Replaces the whole list rather than adding to it, so the save holds just the stations
        // passed in.
        save.World.Stations = stations.ToList();
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        // Switched off only after Init. With no main camera, or no director on it, there is
        // nothing to switch off and the test goes on.
        if (Camera.Main?.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
    }

    /// <summary>
    /// Tests the condition after each step, so at least one step runs even if it already holds.
    /// Running out of time throws, so code after a call can rely on the condition and on any
    /// variable the lambda filled in.
    /// </summary>
    private void Advance(float seconds, Func<bool> done, string what)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            _window.StepUndrawn(Frame);
            if (done()) return;
        }
        throw new Xunit.Sdk.XunitException("not seen within " + seconds + " s: " + what);
    }

    /// <summary>
    /// Moves the camera without turning it.
    /// </summary>
    private static void LookAt(Vector3 place) => Camera.Main!.Transform.Position = place + CameraOffset;

    /// <summary>
    /// Searches the scene anew on each call, so guests that arrive while Advance is waiting are
    /// found too.
    /// </summary>
    private static List<Agent> Guests() => Scenes.Active.FindAll<Agent>().Where(a => a.AgentType == AgentType.GUEST).ToList();

    /// <summary>Pixels near a world point that pass the test.</summary>
    private static int Near(ScreenImage shot, Vector3 world, Func<Color, bool> test, int radius = 10)
    {
        // Uses the camera as it stands now, so it must not move between the shot and this call. A
        // radius of 10 gives a box of about 20 by 20, or 400 pixels, against which the callers'
        // thresholds are set.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return PixelAssert.Count(shot, (int)p.X - radius, (int)p.Y - radius, (int)p.X + radius, (int)p.Y + radius, test);
    }

    private static bool White(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);

    [WindowFact]
    public void Guests_in_line_show_their_orders_a_notice_pops_over_the_printer_and_a_pile_shows_its_money()
    {
        using var logs = Log.Capture();
        StartWorld(rackFlyers: 8);

        // Filled in by the lambda below, which Advance calls after each step.
        Agent? served = null;
        // Needs one guest being served and two in all with bubbles up. The served guest counts
        // towards the two, so one more in the queue is enough. The "or" joins the two state types
        // inside the pattern, so the bubble must be shown for either.
        Advance(120f, () => (served = Guests().FirstOrDefault(g => g.Bubble!.IsShown && g.AgentAI?.CurrentAIState is AIState_Process)) is not null
            && Guests().Count(g => g.Bubble!.IsShown && g.AgentAI?.CurrentAIState is AIState_Queue or AIState_Process) >= 2,
            "two guests in a line with their bubbles up");
        LookAt(served!.Transform.Position - new Vector3(0f, 0f, 2f));
        var shot = _window.Shoot(frames: 3, path: ShotPath("maple-overlays-line.png"));
        // Read again after the three drawn frames, since guests go on moving and changing state
        // while the shot is taken.
        var shown = Guests().Where(g => g.Bubble!.IsShown && g.Bubble.SceneObject.ActiveInHierarchy).ToList();
        Assert.True(shown.Count >= 2);
        Assert.Contains(shown, g => Near(shot, g.Bubble!.Transform.Position, White) > 20);

        var pile = ControllerGame.GetMoneyStack("cash_counter")!;
        pile.AddMoney(1500f, null);
        var printer = ControllerGame.StationManager!.GetStation("printer")!;
        ((StationUpgradeDef)ContentDatabase.Current!.Asset("upg/maple/Printer")!).OnUpgradeProductionTime(true, null);
        // The upgrade is called on the content asset, not on the station, yet its notice is
        // expected on this printer's model.
        var notices = printer.Model!.Notifications!;
        Advance(3f, () => notices.Count > 0, "the printer's notice");
        // One further step of 0.8 s takes the notice past the moment it was first counted, before
        // it is photographed.
        _window.StepUndrawn(0.8f);
        LookAt(printer.Transform.Position);
        shot = _window.Shoot(frames: 3, path: ShotPath("maple-overlays-notice.png"));
        Assert.True(Near(shot, notices.Transform.Position, c => PixelAssert.Distance(c, Color.FromHex("#264653")) < 0.2f, 20) > 20);

        LookAt(pile.Transform.Position);
        shot = _window.Shoot(frames: 3, path: ShotPath("maple-overlays-pile.png"));
        Assert.True(pile.Bubble!.IsActive);
        Assert.Equal("1.50K", pile.Bubble.amountText!.Value);
        Assert.True(Near(shot, pile.Bubble.Transform.Position, White) > 20);
        // Stricter than the other tests here, which look at errors only: a warning fails this one
        // too, apart from the two messages named.
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors && !e.Message.StartsWith("No sound device"));
    }

    [WindowFact]
    public void A_guest_at_an_empty_rack_shows_its_timer_running_low_and_a_hire_flashes_the_screen()
    {
        using var logs = Log.Capture();
        StartWorld(rackFlyers: 0);
        var rack = ControllerGame.StationManager!.GetStation("flyer_rack")!;
        Agent? waiting = null;
        // A guest with 30 s of patience matches once it has spent over 22 s in the state, so under
        // 8 s are left. The half second and the three frames below use up part of that, and the
        // timer must still be shown afterwards.
        Advance(120f, () => (waiting = Guests().FirstOrDefault(g => g.TimerBubble!.IsShown && g.AgentAI?.CurrentAIState is AIState_Process p
            && p.TimeInState.TotalSeconds > g.SpawnItem!.PatienceInQueue - 8f)) is not null,
            "a guest at the rack with under ten seconds of patience");
        _window.StepUndrawn(0.5f);
        LookAt(waiting!.Transform.Position);
        var shot = _window.Shoot(frames: 3, path: ShotPath("maple-overlays-timer.png"));
        Assert.True(waiting.TimerBubble!.IsShown);
        Assert.True(Near(shot, waiting.TimerBubble.Transform.Position, c => PixelAssert.Distance(c, Color.FromHex("#E76F51")) < 0.2f, 8) > 10);

        var flash = ControllerGame.UI!.ScreenFlash!;
        var counter = ControllerGame.StationManager!.GetStation("coffee_counter")!;
        counter.Upgrade();
        Advance(5f, () => flash.ActiveSelf, "the hire flash");
        LookAt(counter.Transform.Position);
        // A single frame, so that the flash is still active when the picture is taken; the next
        // check confirms it.
        shot = _window.Shoot(frames: 1, path: ShotPath("maple-overlays-flash.png"));
        Assert.True(flash.ActiveSelf);
        // The flash covers the display, so a screen corner is measured instead of a world point:
        // over 1000 of some 1600 pixels must be light in all three channels.
        Assert.True(PixelAssert.Count(shot, 0, 0, 40, 40, c => c.R > 0.5f && c.G > 0.5f && c.B > 0.5f) > 1000, "the screen washed white");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }

    [WindowFact]
    public void A_full_sign_up_desk_raises_its_red_flag_over_the_pile()
    {
        using var logs = Log.Capture();
        Start(new SaveStation { id = "signup_desk", level = 1, timeUpgraded = 5f });
        var desk = ControllerGame.StationManager!.GetStation("signup_desk")!;
        var holder = desk.Model!.GetComponentInChildren<DeskAnimator>()!.Transform;
        var flag = holder.Find("Arm/Flag")!;
        // the flag's red, lit or in shade (the desk's coral pen cup and chairs are more yellow)
        bool Red(Color c) => c.R > 0.75f && c.G < 0.42f && c.B < 0.5f && c.R - c.G > 0.5f;

        // seen from the guests' side of the desk, a little above it, the flag's face to the camera; the display out of the way
        ControllerGame.UI!.Hide(0f);
        // Works on the transform itself, since this view needs the camera turned as well as moved,
        // which the class's own LookAt does not do.
        var camera = Camera.Main!.Transform;
        camera.Position = holder.Position + holder.Forward * 4f + new Vector3(0f, 1.2f, 0f);
        camera.LookAt(holder.Position + new Vector3(0f, 0.4f, 0f));
        // Where the raised flag should stand, worked out from the holder alone. It is used twice:
        // to show no red there while the desk is open, and to check the flag's position once the
        // desk is full.
        var raisedAt = holder.Position + new Vector3(0f, 0.62f, 0f) + holder.Right * 0.16f;

        // an open desk keeps its flag down
        for (var t = 0f; t < 2f; t += Frame) _window.StepUndrawn(Frame);
        var open = _window.Shoot(frames: 3, path: ShotPath("maple-desk-open.png"));
        Assert.True(Near(open, raisedAt, Red, 8) < 10, "no flag up over an open desk");
        var lowered = Near(open, flag.Position, Red, 8);
        Assert.True(lowered > 20, $"the lowered flag lies on the desk ({lowered} px at {Camera.Main!.WorldToScreenPoint(flag.Position)})");

        // once the pile fills the desk, the flag swings up
        while (!desk.Shelf!.IsFull)
            desk.Shelf.AddProduct(ProductPool.Make(desk.CurrentLevel!.Stocks![0].Product!, desk.Shelf.Transform)!);
        // The test raises the event itself after filling the shelf, then gives the arm one second
        // to swing.
        desk.Model!.OnQueueBlockedChange.Invoke(true);
        for (var t = 0f; t < 1f; t += Frame) _window.StepUndrawn(Frame);
        var full = _window.Shoot(frames: 3, path: ShotPath("maple-desk-full.png"));
        // Checked before the pixels, because the count below is centred on the flag wherever it is
        // and could not show that it stopped in the wrong place.
        Assert.True(Vector3.Distance(flag.Position, raisedAt) < 0.05f, $"the flag stands at {flag.Position}, not up at {raisedAt}");
        var raised = Near(full, flag.Position, Red, 20);
        Assert.True(raised > 400, $"the red flag up over the full desk ({raised} px)");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }

    [WindowFact]
    public void A_printer_at_work_blinks_its_beacon()
    {
        using var logs = Log.Capture();
        Start(new SaveStation { id = "printer", level = 1, timeUpgraded = 5f });
        ControllerGame.UI!.Hide(0f);
        var printer = ControllerGame.StationManager!.GetStation("printer")!;
        var beacon = printer.Model!.ProductionAnimation!.Transform;
        // The child object that is switched on and off for the blink; its active state tells the
        // test when to shoot.
        var lit = beacon.Find("Lit")!.SceneObject;
        var camera = Camera.Main!.Transform;
        camera.Position = beacon.Position + printer.Transform.Forward * 2.5f + new Vector3(0f, 0.8f, 0f);
        camera.LookAt(beacon.Position);
        // the lit lamp's pale yellow (the peach floor behind it is less green, white more blue)
        static bool Glow(Color c) => c.R > 0.95f && c.G > 0.9f && c.B < 0.8f;

        // Waiting first for lit and then for dark proves that the beacon changes. Each shot is one
        // frame, so the blink has little time to move on.
        Advance(10f, () => lit.ActiveSelf, "the beacon lit");
        var on = _window.Shoot(frames: 1, path: ShotPath("maple-beacon-on.png"));
        var glowing = Near(on, lit.Transform.Position, Glow, 30);
        Assert.True(glowing > 300, $"the beacon glows while the printer works ({glowing} px at {Camera.Main!.WorldToScreenPoint(lit.Transform.Position)})");
        Advance(10f, () => !lit.ActiveSelf, "the beacon dark");
        var off = _window.Shoot(frames: 1, path: ShotPath("maple-beacon-off.png"));
        // The same point and box as before, now with the lamp switched off; a few stray pixels are
        // allowed.
        Assert.True(Near(off, lit.Transform.Position, Glow, 30) < 20, "the beacon dark between its blinks");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }
}
