using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>World 1's printer in the window: the pick-up arrow over its shelf and the station's icon on its upgrade marker.</summary>
[Collection(WindowCollection.Name)]
public sealed class StationIconsWindowTests
{
    private readonly WindowFixture _window;

    public StationIconsWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_printer_shows_its_pick_up_arrow_and_its_marker_shows_the_printer_icon()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        var save = new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") };
        save.World.Stations!.Add(new SaveStation { id = "printer", level = 1 });
        // Far enough up the experience table that the printer's next level is open to buy.
        save.World.Xp = 100000;
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        foreach (var director in SceneObject.FindAll<CameraDirector>(includeInactive: true)) director.Enabled = false;
        var printer = ControllerGame.StationManager!.GetStation("printer")!;
        var marker = printer.MarkerUpgrade!;
        var stack = printer.SceneObject.GetComponentInChildren<StackArea>()!;
        var middle = (stack.Transform.Position + marker.Transform.Position) / 2f;
        Camera.Main!.Transform.Position = middle + new Vector3(0f, 8f, -6.5f);
        Camera.Main.Transform.Rotation = Quat.Euler(new Vector3(50f, 0f, 0f));
        var shot = _window.Shoot(frames: 4, path: Path.Combine(AppContext.BaseDirectory, "shots", "maple-printer-icons.png"));

        Assert.True(stack.iconPick!.ActiveInHierarchy, "the pick-up arrow is shown");
        Assert.False(stack.iconDrop!.ActiveInHierarchy, "the printer takes no drops");
        Assert.Equal("st_printer", marker.icon!.Sprite?.Name);
        // The arrow is white with the dark outline; the marker's icon is the teal badge of a Maple station.
        AssertDrawn(shot, stack.iconPick.Transform.Position, c => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f, "the white pick-up arrow");
        AssertDrawn(shot, stack.iconPick.Transform.Position + new Vector3(0f, 0.16f, 0f), c => PixelAssert.Distance(c, Color.FromHex("#1D3557")) < 0.2f,
            "the arrow's dark outline");
        AssertDrawn(shot, marker.icon.Transform.Position, c => PixelAssert.Distance(c, Color.FromHex("#2A9D8F")) < 0.15f, "the printer icon's teal badge");
    }

    private static void AssertDrawn(ScreenImage shot, Vector3 world, Func<Color, bool> match, string what)
    {
        var at = Camera.Main!.WorldToScreenPoint(world);
        var n = PixelAssert.Count(shot, (int)at.X - 14, (int)at.Y - 14, (int)at.X + 14, (int)at.Y + 14, match);
        Assert.True(n > 8, $"{what}: {n} pixels around {at}");
    }
}
