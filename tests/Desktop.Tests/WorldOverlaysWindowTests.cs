/*
 * Boots a world from a save with chosen stations, steps the game until an overlay is due, then
 * takes a picture and counts pixels of the expected colour around the overlay's projected
 * position. StartWorld comes first, because the helpers read the camera, guests and stations it
 * puts in place through static state. Advance and Wait pass game time, LookAt places the camera,
 * and Near projects through the camera as it stands, so the camera must not move between a shot
 * and its Near. Each test stays in one running world, so time spent on one overlay also passes for
 * those checked later.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// City Hall's and Fairhaven Square's overlays drawn: citizens and voters in line under their bubbles, the mail van's
/// bubble, the dog's snooze puff, a pile's bubble, the ballot sliding out of the square's printer and City Hall's lawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldOverlaysWindowTests
{
    private const float Frame = 1f / 60f;
    private const string TaxForm = "db250129-20e4-4553-9a6e-7249235e7162";
    private const string Ballot = "e74d104f-ad50-4963-8c19-f010674fb967";
    /// <summary>
    /// Nine units above the target and six towards negative Z. Only the position comes from here;
    /// the tilt is whatever rotation the camera already has.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(0f, 9f, -6f);

    private readonly WindowFixture _window;

    public WorldOverlaysWindowTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The order matters: the scene needs its frames before its objects are looked up, and the
    /// intros are switched off before Init starts the game. The director is disabled last, because
    /// it would pull the camera back from where LookAt puts it.
    /// </summary>
    private void StartWorld(string scene, string world, params SaveStation[] stations)
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, scene);
        _window.Shoot(frames: 2);
        foreach (var intro in SceneObject.FindAll<WorldGameIntro>()) intro.Enabled = false;
        var save = new SaveData { Global = { WorldId = world }, World = { Id = world, Stations = stations.ToList() } };
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        if (Camera.Main?.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
    }

    /// <summary>
    /// Without a product the list stays null and count is ignored; with one, the same guid is
    /// repeated count times, so a count of 8 stocks eight pieces.
    /// </summary>
    private static SaveStation Record(string id, int level, string? product = null, int count = 0) =>
        new() { id = id, level = level, timeUpgraded = 5f, shelfProductGuids = product is null ? null : Enumerable.Repeat(product, count).ToList() };

    /// <summary>
    /// The limit is in simulated seconds: 120 means about 7200 steps, however fast the machine is.
    /// The condition is checked after a step, so at least one frame passes even if it already
    /// holds.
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

    private void Wait(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) _window.StepUndrawn(Frame);
    }

    /// <summary>
    /// back scales the whole offset: 1.5 puts the camera 13.5 up and 9 back, along the same line of
    /// sight, so the target keeps its place in the picture while more fits around it.
    /// </summary>
    private static void LookAt(Vector3 place, float back = 1f) => Camera.Main!.Transform.Position = place + CameraOffset * back;

    private static List<Agent> Guests() => Scenes.Active.FindAll<Agent>().Where(a => a.AgentType == AgentType.GUEST).ToList();

    /// <summary>
    /// Counts in a square reaching radius pixels to each side of the projected point, so the
    /// default looks at a patch about 20 pixels wide.
    /// </summary>
    private static int Near(ScreenImage shot, Vector3 world, Func<Color, bool> test, int radius = 10)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return PixelAssert.Count(shot, (int)p.X - radius, (int)p.Y - radius, (int)p.X + radius, (int)p.Y + radius, test);
    }

    private static bool White(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;

    private static bool Quiet(LogEntry e) =>
        e.Level < LogLevel.Warning || e.Message == AgentManager.NoProtestors || e.Message.StartsWith("No sound device", StringComparison.Ordinal);

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);

    /// <summary>Waits for two guests in line with their bubbles up and shoots them.</summary>
    private void ShootLine(string file)
    {
        // The "or" belongs to the type pattern, so the bubble must be shown in both cases:
        // standing in the queue or being served.
        Advance(120f, () => Guests().Count(g => g.Bubble!.IsShown && g.AgentAI?.CurrentAIState is AIState_Queue { InQueue: true } or AIState_Process) >= 3,
            "three guests in a line with their bubbles up");
        Wait(1f);
        // over the middle of those in line, from a little farther off, to take the line in
        var inLine = Guests().Where(g => g.Bubble!.IsShown && g.AgentAI?.CurrentAIState is AIState_Queue { InQueue: true } or AIState_Process).ToList();
        // The average needs at least one guest still in line after the extra second; waiting for
        // three leaves room for some to move on.
        var middle = inLine.Aggregate(Vector3.Zero, (sum, g) => sum + g.Transform.Position) / inLine.Count;
        LookAt(middle - new Vector3(0f, 0f, 2f), back: 1.5f);
        var shot = _window.Shoot(frames: 3, path: ShotPath(file));
        var shown = Guests().Where(g => g.Bubble!.IsShown && g.Bubble.SceneObject.ActiveInHierarchy).ToList();
        // Two are enough here although three were waited for, since a guest may have left
        // meanwhile.
        Assert.True(shown.Count >= 2);
        // One bubble with enough white will do, because others may be out of view or covered.
        Assert.Contains(shown, g => Near(shot, g.Bubble!.Transform.Position, White) > 20);
    }

    [WindowFact]
    public void City_halls_citizens_queue_under_their_bubbles_the_mail_van_lists_its_bundles_the_dog_dozes_under_its_puff_and_the_lawn_grows()
    {
        using var logs = Log.Capture();
        StartWorld("WorldCityHall", "cityhall", Record("copier", 1), Record("forms_cubby", 1, TaxForm, 8), Record("dog_bed", 1), Record("mail_room", 1));

        ShootLine("cityhall-overlays-line.png");

        var van = SceneObject.FindAll<Truck>().Single(t => t.Definition?.Id == "mail_van");
        // The van must both stand waiting and show its bubble; the second that follows lets the
        // bubble settle before the picture.
        Advance(60f, () => van.State == Truck.TruckState.WAITING && van.Bubble!.IsShown, "the mail van at its hatch");
        Wait(1f);
        LookAt(van.Bubble!.Transform.Position - new Vector3(0f, 2.5f, 1f));
        var shot = _window.Shoot(frames: 3, path: ShotPath("cityhall-overlays-van.png"));
        // a van at the first-level mail room asks for four to six bundles
        Assert.Contains(van.Bubble.Items[0].textCount!.Value, new[] { "4", "5", "6" });
        Assert.True(Near(shot, van.Bubble.Transform.Position, White) > 20);

        var dog = Scenes.Active.FindAll<Agent>().Single(a => a.Definition?.Id == "dog");
        var puff = dog.Bubble!.snoozeHolder!;
        // a letter out for a while but not yet faded
        bool Fresh(in Particle p) => p.Age > 0.15f && p.Age < 0.4f * p.Lifetime;
        // Both are needed in the same step: a dog in its snooze state, and a letter older than
        // 0.15 s but under 40% of its lifetime. With a lifetime of 2 s that is between 0.15 and
        // 0.8 s.
        Advance(120f, () =>
        {
            if (dog.AgentAI!.CurrentAIState is not AIState_Snooze) return false;
            foreach (ref readonly var p in puff.Particles)
                if (Fresh(p)) return true;
            return false;
        }, "the dog dozing under its puff");
        // from nearly overhead: wherever the dog lies down, no wall stands between it and the camera
        var camera = Camera.Main!.Transform;
        // LookAt on the transform changes the tilt, which the static LookAt never sets, so it is
        // kept here and put back for the later pictures.
        var turn = camera.Rotation;
        camera.Position = dog.Transform.Position + new Vector3(0f, 8f, -1.5f);
        camera.LookAt(dog.Transform.Position);
        shot = _window.Shoot(frames: 1, path: ShotPath("cityhall-overlays-snooze.png"));
        // Projected straight after the single drawn frame, while camera and particles still match
        // the picture; another frame would move the letters on.
        var at = new List<Vector3>();
        foreach (ref readonly var p in puff.Particles)
            if (Fresh(p)) at.Add(Camera.Main!.WorldToScreenPoint(puff.WorldPosition(p)));
        // the same view without the puff: what the letters drew is what changes, pale blue in the first picture
        // (the marble floor and the booths' glass are pale blue too, but stay)
        puff.SceneObject.SetActive(false);
        var bare = _window.Shoot(frames: 1);
        puff.SceneObject.SetActive(true);
        camera.Rotation = turn;
        var letters = 0;
        foreach (var point in at)
        {
            var drawn = 0;
            // A 28 by 28 pixel square around each letter. A pixel counts only if it is bluish in
            // the first picture and differs from the bare one, which rules out the floor.
            for (var y = (int)point.Y - 14; y < (int)point.Y + 14; y++)
                for (var x = (int)point.X - 14; x < (int)point.X + 14; x++)
                {
                    var c = shot.GetPixel(x, y);
                    if (c.B > 0.6f && c.B > c.R + 0.06f && PixelAssert.Distance(c, bare.GetPixel(x, y)) > 0.1f) drawn++;
                }
            // The best single letter counts rather than the sum, as neighbouring squares can
            // overlap. With no letters found this stays 0 and the assertion fails.
            letters = Math.Max(letters, drawn);
        }
        Assert.True(letters > 20, $"the pale blue letters over the dog ({letters} px)");

        var pile = ControllerGame.GetMoneyStack("quest_money")!;
        // The bubble shortens 1500 to 1.50K, which also shows that the pile held nothing
        // noticeable before.
        pile.AddMoney(1500f, null);
        Wait(1.5f);
        LookAt(pile.Transform.Position);
        shot = _window.Shoot(frames: 3, path: ShotPath("cityhall-overlays-pile.png"));
        Assert.Equal("1.50K", pile.Bubble!.amountText!.Value);
        Assert.True(Near(shot, pile.Bubble.Transform.Position, White) > 20);

        var lawn = SceneObject.FindFirst<Shell>()!;
        Assert.True(lawn.initialized);
        LookAt(new Vector3(-6f, 0f, 14f));
        shot = _window.Shoot(frames: 2, path: ShotPath("cityhall-overlays-lawn.png"));
        // Green must lead both red and blue by 0.1, so white and grey do not count. A radius of 60
        // covers some 14,400 pixels, of which 2000 must be lawn.
        Assert.True(Near(shot, new Vector3(-6f, 0f, 14f), c => c.G > c.R + 0.1f && c.G > c.B + 0.1f, 60) > 2000, "the lawn's green");
        // The capture began before the boot, so a warning from loading the world fails the test as
        // well.
        Assert.All(logs.Entries, e => Assert.True(Quiet(e), e.Message));
    }

    [WindowFact]
    public void Each_ballot_slides_out_of_the_squares_printer_and_its_voters_queue_under_their_bubbles()
    {
        using var logs = Log.Capture();
        StartWorld("WorldSquare", "square", Record("ballot_printer", 1), Record("ballot_stand", 1, Ballot, 6));

        var printer = ControllerGame.StationManager!.GetStation("ballot_printer")!;
        var printOut = printer.Model!.GetComponentsInChildren<Animation>().Single(a => a.SceneObject.Name == "PrintOut");
        var sheet = printOut.Transform.Find("Sheet")!;
        // the new world's toasts go first
        Wait(5f);
        // The sheet must be partly out and partly grown while the animation still plays, which
        // catches it in mid-slide rather than at rest.
        Advance(20f, () => printOut.IsPlaying && sheet.LocalPosition.Z > 0.3f && sheet.LocalScale.X > 0.3f, "a ballot sliding out of the printer");
        LookAt(printer.Transform.Position - new Vector3(0f, 0f, 1.5f), back: 0.7f);
        // A single frame, so that the ballot has hardly moved on from where the wait found it.
        var shot = _window.Shoot(frames: 1, path: ShotPath("square-overlays-printout.png"));
        Assert.True(Near(shot, sheet.Position, White, 6) > 8, "the white ballot over the tray");

        // Comes last because it may run the world for up to two minutes and moves the camera to
        // the line.
        ShootLine("square-overlays-line.png");
        Assert.All(logs.Entries, e => Assert.True(Quiet(e), e.Message));
    }
}
