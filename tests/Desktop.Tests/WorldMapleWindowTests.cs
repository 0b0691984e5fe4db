using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>Maple Ward's office from its content: the stations a saved game has built, with stocked shelves.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldMapleWindowTests
{
    private const string Flyer = "779e51a0-9aa5-49bc-9c2b-a35e778951d8";
    private const string Coffee = "00c59355-6dea-461f-8241-8c49a9cea8f2";

    private readonly WindowFixture _window;

    public WorldMapleWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void Built_stations_show_their_models_with_the_saved_products_on_their_shelves()
    {
        using var logs = Log.Capture();
        var save = new SaveData { Global = { WorldId = "maple" } };
        save.World.Stations = new List<SaveStation>
        {
            Record("printer", 1),
            Record("flyer_rack", 1, Repeat(Flyer, 8)),
            Record("coffee_machine", 1),
            Record("coffee_counter", 1, Repeat(Coffee, 6)),
        };
        var manager = StartWorld(save);

        var rack = manager.GetStation("flyer_rack")!;
        var counter = manager.GetStation("coffee_counter")!;
        Assert.Equal(8, rack.Shelf!.Products.Count);
        Assert.Equal(6, counter.Shelf!.Products.Count);
        // the world's welcome and ambience meet the virtual display's missing sound device: that one line is expected
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors
            && e.Message != AudioMixer.NoDeviceLog);

        // the default game camera over each shelf: its products' colour is there, and goes when the shelf is emptied
        AssertProductsDrawn(rack, new Vector3(-10f, 13f, -10f), "maple-rack.png", PixelAssert.IsTeal);
        AssertProductsDrawn(counter, new Vector3(10f, 13f, -10f), "maple-counter.png", IsCoffee);
    }

    [WindowFact]
    public void A_new_world_shows_build_pads_at_the_start_and_the_doors_on_the_sidewalk()
    {
        using var logs = Log.Capture();
        var manager = StartWorld(new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") });

        Assert.All(manager.Stations, s => Assert.Equal(0, s.Level));
        // the world's welcome and ambience meet the virtual display's missing sound device: that one line is expected
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors
            && e.Message != AudioMixer.NoDeviceLog);
        var shot = _window.Shoot(frames: 3, path: ShotPath("maple-start.png"));
        var camera = Camera.Main!;
        // beside the player, who starts on the middle of the mat
        var mat = camera.WorldToScreenPoint(new Vector3(-13f, 0.02f, -33.3f));
        Assert.True(PixelAssert.Distance(shot.GetPixel((int)mat.X, (int)mat.Y), Color.FromHex("#264653")) < 0.2f,
            $"the entrance mat {shot.GetPixel((int)mat.X, (int)mat.Y)}");

        var pad = ShootFrom(new Vector3(-12f, 13f, 14f), "maple-printer-pad.png");
        var marker = Camera.Main!.WorldToScreenPoint(new Vector3(-11.6f, 0.03f, 23.6f));
        Assert.True(PixelAssert.IsTeal(pad.GetPixel((int)marker.X, (int)marker.Y)), $"the printer pad's marker {pad.GetPixel((int)marker.X, (int)marker.Y)} at {marker}");
    }

    private StationManager StartWorld(SaveData save)
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        Assert.Equal("WorldMaple", Scenes.Active.Name);
        WindowFixture.LeaveOutIntro();
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        return ControllerGame.StationManager!;
    }

    private void AssertProductsDrawn(Station station, Vector3 cameraAt, string file, Func<Color, bool> looksLikeProduct)
    {
        var stocked = ShootFrom(cameraAt, file);
        var places = new List<Vector3>();
        foreach (var product in station.Shelf!.Products) places.Add(product.Transform.Position + new Vector3(0f, 0.05f, 0f));
        var removed = station.Shelf.RemoveProducts(null, 100)!;
        foreach (var product in removed) SceneObject.Destroy(product.SceneObject);
        var empty = ShootFrom(cameraAt, "empty-" + file);

        var before = CountNear(stocked, places, looksLikeProduct);
        var after = CountNear(empty, places, looksLikeProduct);
        Assert.True(before > after + 100, $"{station.Id}: {before} product pixels stocked, {after} empty");
    }

    private ScreenImage ShootFrom(Vector3 position, string file)
    {
        var camera = Camera.Main!;
        // Held still where the test puts it: the director would take it back to the player.
        if (camera.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        camera.Transform.Position = position;
        return _window.Shoot(frames: 3, path: ShotPath(file));
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);

    /// <summary>Pixels of the given kind in a small square around each place on the screen.</summary>
    private static int CountNear(ScreenImage image, List<Vector3> places, Func<Color, bool> test)
    {
        var camera = Camera.Main!;
        var n = 0;
        foreach (var place in places)
        {
            var p = camera.WorldToScreenPoint(place);
            for (var y = (int)p.Y - 4; y <= (int)p.Y + 4; y++)
                for (var x = (int)p.X - 4; x <= (int)p.X + 4; x++)
                    if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && test(image.GetPixel(x, y))) n++;
        }
        return n;
    }

    // a cup from above: its white lid and brown sides
    private static bool IsCoffee(Color c) =>
        (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) || (c.R > c.G * 1.2f && c.G > c.B * 1.15f && c.R < 0.72f && c.R > 0.25f);

    private static SaveStation Record(string id, int level, List<string>? products = null) =>
        new() { id = id, level = level, shelfProductGuids = products };

    private static List<string> Repeat(string guid, int count)
    {
        var list = new List<string>(count);
        for (var i = 0; i < count; i++) list.Add(guid);
        return list;
    }
}
