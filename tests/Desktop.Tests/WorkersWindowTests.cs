/*
 * Stages moments from three worlds and checks that the characters and goods in them are really
 * drawn. Start boots a world and initialises it from a save made for the test, Advance steps it
 * undrawn until the wanted moment arrives, and the test then places the camera, shoots and looks
 * for an expected colour. Stepping undrawn skips the rendering of long waits, while the fixture
 * moves its clock along with each step. ShelfService and Producer are small station components
 * that let the volunteer test run its printer and flyer rack.
 */
using System.Numerics;
using System.Threading;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>Trucks, workers, the bouncer and protestors from the worlds' content, drawn in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorkersWindowTests
{
    /// <summary>
    /// Matches WindowFixture.FrameTime, so undrawn steps last as long as drawn frames.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly WindowFixture _window;

    public WorkersWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void A_paper_truck_stands_backed_into_the_dock_bay()
    {
        Start("WorldCityHall", "cityhall", Array.Empty<SaveStation>(), null);
        var road = ControllerGame.Instance!.TruckManagers.Single(r => r.SceneObject.Name == "PaperRoad");
        var truck = road.trucks[0];
        // Forty seconds are about 2400 steps; if the truck is not waiting by then, Advance throws
        // and no picture is taken.
        Advance(40f, () => truck.State == Truck.TruckState.WAITING);
        Camera.Main!.Transform.Position = new Vector3(16f, 12f, -22f);
        Camera.Main.Transform.Rotation = Quat.Euler(new Vector3(45f, 20f, 0f));
        var shot = _window.Shoot(frames: 2, path: ShotPath("cityhall-truck-at-dock.png"));
        // the reams on its bed: a part load leaves the middle of the box, under its count, bare
        var ream = truck.GetComponentInChildren<TruckShelf>()!.Products[^1].Transform.Position;
        AssertDrawn(shot, ream, Color.FromHex("#F8F9FA"), "the reams in the truck's box");
        // Drawing advances the game by two more frames, so this confirms the truck was still
        // docked in the picture.
        Assert.Equal(Truck.TruckState.WAITING, truck.State);
    }

    [WindowFact]
    public void A_volunteer_carries_flyers_from_the_printer()
    {
        // The callback needs the stations that Init creates, so Start invokes it once Init has
        // returned and before Advance takes its first step.
        Start("WorldMaple", "maple", new[] { new SaveStation { id = "printer", level = 1 }, new SaveStation { id = "flyer_rack", level = 3 } }, () =>
        {
            var stations = ControllerGame.StationManager!;
            Serve(stations.GetStation("printer")!);
            Serve(stations.GetStation("flyer_rack")!);
            var printer = stations.GetStation("printer")!;
            printer.Produce = printer.SceneObject.AddComponent<Producer>();
            // Comes after Produce is set, so this attempt already finds the new producer.
            printer.TryToProduce();
        });
        var volunteer = SceneObject.FindFirst<AgentManager>()!.People.Single(a => a.AgentType == AgentType.WORKER);
        // Waits for a volunteer who holds at least two products and stands below z 18. The
        // description is a callback so that, on a timeout, it reports the state at that moment.
        Advance(120f, () => volunteer.Carry!.TotalProductCount >= 2 && volunteer.Transform.Position.Z < 18f,
            () => $"{volunteer.AgentAI?.Activity} {volunteer.AgentAI?.CurrentAIState} carrying {volunteer.Carry!.TotalProductCount} at {volunteer.Transform.Position}, printer {ControllerGame.StationManager!.GetStation("printer")!.Shelf?.Products.Count}");
        var at = volunteer.Transform.Position;
        // Held where the test puts it: the director would take the camera back to the player.
        if (Camera.Main!.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        // Equal offsets up and back with a 45 degree pitch put the volunteer's position in the
        // middle of the view.
        Camera.Main!.Transform.Position = at + new Vector3(0f, 7f, -7f);
        Camera.Main.Transform.Rotation = Quat.Euler(new Vector3(45f, 0f, 0f));
        var shot = _window.Shoot(frames: 2, path: ShotPath("maple-volunteer-carrying.png"));
        AssertDrawn(shot, at + new Vector3(0f, 1.3f, 0f), Color.FromHex("#2A9D8F"), "the volunteer's teal shirt");
    }

    [WindowFact]
    public void The_bouncer_closes_in_on_a_protestor_at_the_pen()
    {
        // protests begin at the square's third level
        Start("WorldSquare", "square", new[] { new SaveStation { id = "security_booth", level = 1 } }, null, xp: 50);
        var manager = SceneObject.FindFirst<AgentManager>()!;
        var bouncer = manager.People.Single(a => a.AgentAI is AgentAIBouncer);
        Agent? protestor = null;
        Advance(200f, () =>
        {
            // Asks for a protestor who carries something and stands between 1.2 and 3 units from
            // the bouncer, so that both fit in one picture without standing on top of each other.
            protestor = manager.People.FirstOrDefault(a => a.AgentAI is AgentAIProtestor && a.Carry!.TotalProductCount > 0
                && Vector3.Distance(a.Transform.Position, bouncer.Transform.Position) is > 1.2f and < 3f);
            return protestor is not null;
        });
        // Advance throws when nobody qualified, so protestor is set here, and it is the one that
        // met the condition in the last step.
        var middle = (bouncer.Transform.Position + protestor!.Transform.Position) / 2f;
        Camera.Main!.Transform.Position = middle + new Vector3(0f, 9f, -9f);
        Camera.Main.Transform.Rotation = Quat.Euler(new Vector3(45f, 0f, 0f));
        var shot = _window.Shoot(frames: 2, path: ShotPath("square-bouncer-and-protestor.png"));
        AssertDrawn(shot, bouncer.Transform.Position + new Vector3(0f, 1.3f, 0f), Color.FromHex("#1B1B1E"), "the bouncer's black jacket");
        // The two marchers' hoodies: the one in the picture shows, in the light, somewhere near the middle.
        var hoodie = Color.FromHex(protestor.Definition!.Id == "protestor_a" ? "#6C757D" : "#588157");
        // Searches the whole image, since the protestor's place in it depends on where the two
        // met; the bouncer above is checked around his own projected position.
        var n = PixelAssert.Count(shot, 0, 0, shot.Width - 1, shot.Height - 1, c => PixelAssert.Distance(c, hoodie) < 0.2f);
        Assert.True(n > 100, $"the protestor's hoodie: {n} pixels");
    }

    /// <summary>Lets the test place the main camera itself: the world's camera director would take it back.</summary>
    private static void HoldCamera()
    {
        // Inactive directors are included, so one that is activated later does not take the camera
        // back.
        foreach (var director in SceneObject.FindAll<CameraDirector>(includeInactive: true)) director.Enabled = false;
    }

    /// <summary>
    /// Boots the named scene and starts its world from a default save with the given stations and
    /// xp added. The order matters: two frames let the scene load before it is checked, the save is
    /// complete before Init reads it, and the intro is disabled before Init can play it. The camera
    /// is held last, which also catches directors that appeared during Init or the callback.
    /// </summary>
    private void Start(string scene, string worldId, IEnumerable<SaveStation> stations, Action? beforeAgents, int xp = 0)
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, scene);
        _window.Shoot(frames: 2);
        Assert.Equal(scene, Scenes.Active.Name);
        var save = new SaveData { Global = { WorldId = worldId }, World = SaveDataWorld.CreateDefault(worldId) };
        save.World.Stations!.AddRange(stations);
        save.World.Xp = xp;
        // The world controller starts the level, stations, agents, workers and roads in its own order.
        WindowFixture.LeaveOutIntro();
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        beforeAgents?.Invoke();
        HoldCamera();
    }

    /// <summary>Steps the world without drawing until the condition holds.</summary>
    private void Advance(float seconds, Func<bool> done, Func<string>? describe = null)
    {
        // the agents' state timers read the wall clock: the fixture's keeps pace with the stepped frames
        for (var t = 0f; t < seconds; t += Frame)
        {
            // Steps before testing, so at least one frame passes even if the condition already
            // holds.
            _window.StepUndrawn(Frame);
            if (done()) return;
        }
        throw new TimeoutException($"nothing to show after {seconds} s {describe?.Invoke()}");
    }

    private static void AssertDrawn(ScreenImage shot, Vector3 world, Color color, string what)
    {
        var at = Camera.Main!.WorldToScreenPoint(world);
        // Looks 12 pixels to each side of the projected point. More than 10 matches are enough,
        // under 2% of that square, so the target may be small or partly covered.
        var n = PixelAssert.Count(shot, (int)at.X - 12, (int)at.Y - 12, (int)at.X + 12, (int)at.Y + 12, c => PixelAssert.Distance(c, color) < 0.2f);
        Assert.True(n > 10, $"{what}: {n} pixels around {at}");
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);

    /// <summary>
    /// Gives a station a process that serves workers, by adding the component to the station's own
    /// object and then assigning it.
    /// </summary>
    private static void Serve(Station station)
    {
        var process = station.SceneObject.AddComponent<ShelfService>();
        station.Process = process;
    }

    /// <summary>Hands products to and from workers as a shelf does.</summary>
    private sealed class ShelfService : StationProcess
    {
        public override void OnLoaded(Station station)
        {
        }

        /// <summary>
        /// Requests through this overload and the player's finish at once and move nothing; the
        /// real work is in ProcessWorker.
        /// </summary>
        public override Task Process(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;

        public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

        public override async Task ProcessWorker(Station station, Station.ProcessQueue processQueue)
        {
            // Anything but a deposit counts as collecting, and it leaves the agent's order in
            // place, so the worker still has it while carrying the goods away.
            if (processQueue.ProcessType != Station.ProcessType.DEPOSIT)
            {
                await ProcessWorkerCollect(station, processQueue);
                return;
            }
            await ProcessWorkerDeposit(station, processQueue);
            // The order ends with the deposit. The agent may have been destroyed during the await,
            // hence the check that it is still alive.
            if (processQueue.Agent is { } agent && agent.IsAlive()) agent.Order = null;
        }
    }

    /// <summary>Prints one unit of the level's product onto the shelf per cycle.</summary>
    private sealed class Producer : StationProduce
    {
        public override void OnLoaded(Station station)
        {
        }

        /// <summary>
        /// Answers immediately and ignores the estimated time; a missing or full shelf yields
        /// false.
        /// </summary>
        public override Task<bool> Process(Station station, float estimatedTime) => Task.FromResult(station.Shelf.IsAlive() && !station.Shelf!.IsFull);

        public override void ProcessEnd(Station station)
        {
            // The shelf is checked again because it can vanish between Process and here; a level
            // without a product, or a product without a template, adds nothing.
            if (!station.Shelf.IsAlive() || station.CurrentLevel?.GetProductionProduct() is not { Template: { } template } kind) return;
            var product = SceneObject.Instantiate(template);
            // Set before the product goes onto the shelf, so the shelf never receives one without
            // its kind.
            product.Definition = kind;
            station.Shelf!.AddProduct(product);
        }
    }
}
