/*
 * Boots the City Hall world with both cubbies built, gives a hand-made player a mixed stack of
 * forms and maps, and deposits it at the records wall. The result is checked twice: in the game
 * state, by shelf counts, the empty hands and the hidden bubble, and in the picture, by comparing
 * product colours before and after. The camera must stay where the test puts it between the two
 * shots. Log capture covers the whole run, so an error logged along the way fails the test too.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>City Hall's records wall from its content: a mixed stack dropped there shows up in both cubbies, whose empty-shelf bubbles go.</summary>
[Collection(WindowCollection.Name)]
public sealed class CityHallCountersWindowTests
{
    private readonly WindowFixture _window;

    public CityHallCountersWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void Forms_and_maps_dropped_at_the_records_wall_are_drawn_in_their_two_cubbies()
    {
        // Capture starts before the boot, so the last assertion also covers errors logged while
        // the world loads.
        using var logs = Log.Capture();
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldCityHall");
        _window.Shoot(frames: 2);
        Assert.Equal("WorldCityHall", Scenes.Active.Name);
        var save = new SaveData { Global = { WorldId = "cityhall" } };
        save.World.Stations = new List<SaveStation> { new() { id = "forms_cubby", level = 1 }, new() { id = "maps_cubby", level = 1 } };
        // the hall's guide is behind the player, so no task banner covers the wall
        save.World.TasksCompleted = ((TaskCollection)ContentDatabase.Current!.Asset("tasks/cityhall/Tasks")!).Tasks.Select(t => t.guid).ToList();
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        var stations = ControllerGame.StationManager!;
        var forms = stations.GetStation("forms_cubby")!;
        var maps = stations.GetStation("maps_cubby")!;

        var content = ContentDatabase.Current!;
        var obj = new SceneObject("Carrier");
        // The carrier is activated only once its holder and player component are in place, so
        // nothing on it starts half wired.
        obj.SetActive(false);
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var player = obj.AddComponent<Player>();
        obj.SetActive(true);
        obj.Transform.Position = new Vector3(-15f, 0f, -6f);
        carry.Init(null, null);
        var form = (ProductDef)content.Asset("products/cityhall/TaxForm")!;
        var map = (ProductDef)content.Asset("products/cityhall/CityMap")!;
        var stack = new List<Product>();
        // Even turns make a form and odd turns a map, giving form, map, form, map. This is where
        // the expected two products on each shelf come from.
        for (var i = 0; i < 4; i++) stack.Add(Make(i % 2 == 0 ? form : map));
        carry.AddProducts(stack);

        var camera = Camera.Main!;
        // the hall's camera follows its clerk: held still here instead
        if (camera.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        // looking west at the wall, turned on its side so that the tall window holds both cubbies
        camera.Transform.Position = new Vector3(-7.5f, 6.5f, -6f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2f, 0.5f, MathF.PI / 2f);
        var empty = _window.Shoot(frames: 60, path: ShotPath("cityhall-cubbies-empty.png"));
        // Single also fails when the cubby has no such bubble or more than one. The bubble must be
        // showing before the deposit, or finding it hidden later would prove nothing.
        var emptyBubble = forms.Bubbles.Single(b => b.Type == StationBubble.StationBubbleType.SHELF_EMPTY);
        Assert.True(emptyBubble.SceneObject.ActiveSelf);
        stations.GetStation("records_wall")!.ProcessPlayer(player, Station.ProcessType.DEPOSIT);
        // The 90 frames give the products time to reach their shelves, since their positions at
        // the end of this shot decide where both images are searched.
        var stocked = _window.Shoot(frames: 90, path: ShotPath("cityhall-cubbies-stocked.png"));

        Assert.Equal((2, 2), (forms.Shelf!.Products.Count, maps.Shelf!.Products.Count));
        Assert.Equal(0, carry.TotalProductCount);
        Assert.False(emptyBubble.SceneObject.ActiveSelf);
        AssertMoreNear(forms.Shelf, empty, stocked, IsFormYellow);
        AssertMoreNear(maps.Shelf, empty, stocked, IsMapGreen);
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Counts matching pixels in a small box around the final place of each product, in both
    /// images. It has to run after the deposit, with the camera unmoved. For an empty shelf both
    /// counts are 0 and the check fails, since 0 is not more than 10.
    /// </summary>
    private static void AssertMoreNear(StationShelf shelf, ScreenImage empty, ScreenImage stocked, Func<Color, bool> looksLike)
    {
        var camera = Camera.Main!;
        var before = 0;
        var after = 0;
        foreach (var product in shelf.Products)
        {
            var p = camera.WorldToScreenPoint(product.Transform.Position + new Vector3(0f, 0.03f, 0f));
            before += PixelAssert.Count(empty, (int)p.X - 7, (int)p.Y - 7, (int)p.X + 7, (int)p.Y + 7, looksLike);
            after += PixelAssert.Count(stocked, (int)p.X - 7, (int)p.Y - 7, (int)p.X + 7, (int)p.Y + 7, looksLike);
        }
        Assert.True(after > before + 10, $"{shelf.SceneObject.Name}: {before} product pixels before, {after} after");
    }

    private static Product Make(ProductDef kind)
    {
        var product = SceneObject.Instantiate(kind.Template!);
        product.Definition = kind;
        return product;
    }

    // a tax form's yellow pad (#F2CC60) and a map's green (#6A994E), lit or in shade
    private static bool IsFormYellow(Color c) => c.R > 0.25f && c.R > c.B * 2f && c.G > c.B * 1.6f;

    /// <summary>
    /// Ratios between channels survive shading, because halving the light halves all three. The
    /// map's green has a green to red ratio of 153 to 106, about 1.44, and passes the 1.25 limit; a
    /// form's yellow has 204 to 242 and fails, so forms are not counted as maps.
    /// </summary>
    private static bool IsMapGreen(Color c) => c.G > 0.18f && c.G > c.R * 1.25f && c.G > c.B * 1.3f;

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
