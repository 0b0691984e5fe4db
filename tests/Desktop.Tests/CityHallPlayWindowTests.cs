using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// Lindenport City Hall played with the real mouse, loaded straight from a saved record: a drag walks the clerk to the
/// copier tray for tax forms, to the records wall that fills the forms cubby, and into the cubby's cash pile once a
/// citizen has paid there; and the hall at its busiest, every office built and its people and trucks about.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CityHallPlayWindowTests(WindowFixture window) : WorldWindowTest(window)
{
    private const string TaxForm = "db250129-20e4-4553-9a6e-7249235e7162";

    [InputFact]
    public void Dragging_the_mouse_walks_the_clerk_to_carry_forms_onto_the_records_wall_and_collect_what_a_citizen_paid()
    {
        using var logs = Log.Capture();
        var player = StartCityHall(new[]
        {
            new SaveStation { id = "copier", level = 1 }, new SaveStation { id = "copier_tray", level = 1, shelfProductGuids = Enumerable.Repeat(TaxForm, 10).ToList() },
            new SaveStation { id = "forms_cubby", level = 1 },
        }, xp: 10);
        var window = new Xdo(_window);
        _window.Shoot(frames: 2, path: MaplePlayWindowTests.ShotPath("cityhall-first-frame.png"));
        Assert.Equal("WorldCityHall", Scenes.Active.Name);

        var tray = ControllerGame.StationManager!.GetStation("copier_tray")!;
        var wall = ControllerGame.StationManager.GetStation("records_wall")!;
        var cubby = ControllerGame.StationManager.GetStation("forms_cubby")!;
        _mouse.WalkWithMouse(window, player, tray.WorkArea!.Transform.Position, within: 0.5f);
        _mouse.RunUntil(() => player.Carry!.TotalProductCount == player.Definition!.CarryCapacity, 5f, "the clerk to pick up forms");
        _window.Shoot(frames: 2, path: MaplePlayWindowTests.ShotPath("cityhall-carry.png"));

        var carried = player.Carry!.TotalProductCount;
        _mouse.WalkWithMouse(window, player, wall.WorkArea!.Transform.Position, within: 0.5f);
        _mouse.RunUntil(() => player.Carry!.TotalProductCount == 0, 8f, "the clerk to stock the records wall");
        Assert.True(cubby.Shelf!.Products.Count > 0, "the forms went into the forms cubby");
        Assert.True(cubby.Shelf.Products.Count <= carried);

        // the first citizens take forms from the cubby and pay for them onto its pile
        var pile = ControllerGame.GetMoneyStack("cash_forms")!;
        _mouse.RunUntil(() => pile.Money > 0f, 90f, "a citizen to pay at the forms cubby");
        _window.Shoot(frames: 20, path: MaplePlayWindowTests.ShotPath("cityhall-paid.png"));
        var before = ControllerGame.Level!.ResourceCash!.Amount;
        var paid = pile.Money;
        _mouse.WalkWithMouse(window, player, pile.Transform.Position, within: 0.4f);
        _mouse.RunUntil(() => pile.Money == 0f && ControllerGame.Level.ResourceCash.Amount >= before + paid, 4f, "the clerk to collect the pile");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [WindowFact]
    public void At_its_busiest_the_hall_draws_its_offices_citizens_staff_and_trucks()
    {
        using var logs = Log.Capture();
        var stations = new[]
        {
            ("loading_dock", 2), ("copier", 3), ("copier_tray", 1), ("map_printer", 2), ("forms_cubby", 3), ("maps_cubby", 2), ("stamp_press", 3),
            ("help_counter", 2), ("permit_desk", 3), ("mail_room", 3), ("cashier", 3), ("dog_bed", 1),
        };
        // the hall's ordinary day: its crises, which send the citizens home, are behind it
        StartCityHall(stations.Select(s => new SaveStation { id = s.Item1, level = s.Item2 }).ToArray(), xp: 700, crisesBehind: true);
        RunWithoutDrawing(90f);
        var people = ControllerGame.AgentManager!.People;
        // an overview from high over the plaza: the lobby, the offices, the records wall, the dock and the roads
        var shot = Overview(new Vector3(3f, 56f, -52f), 52f, "cityhall-busiest.png");
        Assert.True(people.Count(a => a.AgentType == AgentType.GUEST) >= 8, $"{people.Count} people in the hall");
        foreach (var id in new[] { "runner", "clerk", "mail_porter", "dog" })
            Assert.True(people.Exists(a => a.Definition?.Id == id), $"no {id} at work");
        Assert.Equal(2, people.Count(a => a.Definition?.Id == "runner"));
        Assert.True(shot.Width > 0);
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }

    private static void CrisesBehind(SaveData save) =>
        save.World.QuestsCompleted = ((QuestCollection)ContentDatabase.Current!.Asset("quests/cityhall/Quests")!).Quests.Select(q => q.UniqueId!).ToList();

    [WindowFact]
    public void The_mail_vans_wheels_turn_as_it_drives_and_the_desk_clerk_stamps_an_application()
    {
        using var logs = Log.Capture();
        StartCityHall(new[] { new SaveStation { id = "mail_room", level = 1 }, new SaveStation { id = "permit_desk", level = 1 } }, xp: 100, crisesBehind: true);
        var camera = Camera.Main!;
        if (camera.GetComponent<CameraDirector>() is { } director) director.Enabled = false;

        // the van on its road, seen from the far side of the road (away from the hall) while its wheels roll
        var van = SceneObject.FindAll<TruckManager>().Single(r => r.SceneObject.Name == "MailRoad").trucks.Single();
        var wheels = van.GetComponent<AnimatorLocomotion>()!.animator!;
        RunUntilUndrawn(() => wheels.GetFloat(AnimatorLocomotion.ParamSpeed) > 2f, 60f, "the van driving");
        camera.Transform.Position = van.Transform.Position + new Vector3(13f, 4f, 0f);
        camera.Transform.Rotation = Quat.LookRotation(van.Transform.Position + new Vector3(0f, 0.6f, 0f) - camera.Transform.Position, Vector3.UnitY);
        var shot = _window.Shoot(frames: 1, path: MaplePlayWindowTests.ShotPath("cityhall-van-wheels.png"));
        // the hub bars of the front wheel nearest the camera: light grey on the black tyre
        var hub = wheels.Transform.Find("Axle F")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.Position)
            .OrderBy(h => Vector3.Distance(h, camera.Transform.Position)).First();
        var p = camera.WorldToScreenPoint(hub);
        Assert.True(PixelAssert.Count(shot, (int)p.X - 10, (int)p.Y - 10, (int)p.X + 10, (int)p.Y + 10,
                c => c.R > 0.2f && MathF.Abs(c.R - c.G) < 0.08f && MathF.Abs(c.G - c.B) < 0.1f) > 6,
            "the hub bars on the wheel");

        // a citizen sits down at the permit desk: its clerk lifts the stamp
        var desk = ControllerGame.StationManager!.GetStation("permit_desk")!;
        var clerk = desk.GetComponentsInChildren<Animator>(true).Single(a => a.SceneObject.Transform.Parent?.SceneObject.Name == "DeskClerk");
        desk.Model!.OnProcessGuestStart.Invoke();
        RunUntilUndrawn(() => clerk.GetCurrentStateInfo().IsName("Stamp") && clerk.GetCurrentStateInfo().NormalizedTime > 0.3f, 3f, "the clerk's stamp raised");
        // from beside the desk, clear of its stack sign: the seated clerk in profile with the stamp up
        var seat = clerk.Transform.Position + new Vector3(0f, 0.9f, 0f);
        camera.Transform.Position = seat + desk.Transform.TransformDirection(new Vector3(3.6f, 1.4f, 1.2f));
        camera.Transform.Rotation = Quat.LookRotation(seat - camera.Transform.Position, Vector3.UnitY);
        shot = _window.Shoot(frames: 1, path: MaplePlayWindowTests.ShotPath("cityhall-desk-stamp.png"));
        Assert.True(clerk.GetBool("Busy"));
        p = camera.WorldToScreenPoint(clerk.Transform.Position + new Vector3(0f, 1.2f, 0f));
        Assert.True(PixelAssert.Count(shot, (int)p.X - 40, (int)p.Y - 40, (int)p.X + 40, (int)p.Y + 40, c => PixelAssert.Distance(c, Color.FromHex("#9E2A2B")) < 0.25f) > 30,
            "the clerk's cardigan behind the desk");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors && !e.Message.StartsWith("No sound device"));
    }

    private void RunUntilUndrawn(Func<bool> done, float seconds, string what)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            _window.StepUndrawn(1f / 60f);
            if (done()) return;
        }
        throw new Xunit.Sdk.XunitException("not seen within " + seconds + " s: " + what);
    }

    private Player StartCityHall(SaveStation[] stations, int xp, bool crisesBehind = false)
    {
        var save = new SaveData { Global = { WorldId = "cityhall" }, World = { Id = "cityhall", Cash = 0f, Xp = xp } };
        save.World.Stations!.AddRange(stations);
        return StartWorld("WorldCityHall", save, crisesBehind ? CrisesBehind : null);
    }
}
