/*
 * Loads the Maple world with a printer built and checks the signs around it: the pick-up arrow and
 * upgrade icon in one test, the full-shelf bubble in the other. Both boot the world, hand a save
 * to ControllerGame.Init, switch off the camera directors and place the main camera by hand for a
 * close picture. AssertDrawn then projects a world point through that camera and counts matching
 * pixels around it, so the camera must not move between the shot and the checks.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>World 1's printer in the window: the pick-up arrow, the station's icon on its upgrade marker, the full-shelf bubble.</summary>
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
        // Inactive directors are switched off as well, so that none can wake up later and take the
        // camera away from the place set below.
        foreach (var director in SceneObject.FindAll<CameraDirector>(includeInactive: true)) director.Enabled = false;
        var printer = ControllerGame.StationManager!.GetStation("printer")!;
        var marker = printer.MarkerUpgrade!;
        var stack = printer.SceneObject.GetComponentInChildren<StackArea>()!;
        // Aiming at the point halfway between tray and marker keeps both in one picture.
        var middle = (stack.Transform.Position + marker.Transform.Position) / 2f;
        // 8 up and 6.5 back calls for a downward angle of about 51 degrees, so the pitch of 50 set
        // next puts that point near the middle.
        Camera.Main!.Transform.Position = middle + new Vector3(0f, 8f, -6.5f);
        Camera.Main.Transform.Rotation = Quat.Euler(new Vector3(50f, 0f, 0f));
        var shot = _window.Shoot(frames: 4, path: Path.Combine(AppContext.BaseDirectory, "shots", "maple-printer-icons.png"));

        // ActiveInHierarchy also needs all the parents to be active, so an arrow under a hidden
        // parent fails here.
        Assert.True(stack.iconPick!.ActiveInHierarchy, "the pick-up arrow is shown");
        Assert.False(stack.iconDrop!.ActiveInHierarchy, "the printer takes no drops");
        // With no sprite set, the name is null and the check fails with a readable message instead
        // of an exception.
        Assert.Equal("st_printer", marker.icon!.Sprite?.Name);
        // The arrow is white with the dark outline; the marker's icon is the teal badge of a Maple station.
        AssertDrawn(shot, stack.iconPick.Transform.Position, c => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f, "the white pick-up arrow");
        // A little above the arrow's centre, where the search area takes in its edge.
        AssertDrawn(shot, stack.iconPick.Transform.Position + new Vector3(0f, 0.16f, 0f), c => PixelAssert.Distance(c, Color.FromHex("#1D3557")) < 0.2f,
            "the arrow's dark outline");
        AssertDrawn(shot, marker.icon.Transform.Position, c => PixelAssert.Distance(c, Color.FromHex("#2A9D8F")) < 0.15f, "the printer icon's teal badge");
    }

    [WindowFact]
    public void A_printer_with_a_full_tray_shows_the_full_shelf_bubble()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        var save = new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") };
        // Forty flyers on the saved shelf fill the tray from the start, so the test need not wait
        // for the printer to produce them.
        save.World.Stations!.Add(new SaveStation { id = "printer", level = 1, shelfProductGuids = Enumerable.Repeat(Flyer, 40).ToList() });
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        foreach (var director in SceneObject.FindAll<CameraDirector>(includeInactive: true)) director.Enabled = false;
        var printer = ControllerGame.StationManager!.GetStation("printer")!;
        // Lets the station run for two frames with its full shelf before the bubble is looked up
        // and framed.
        _window.Shoot(frames: 2);
        // Single throws unless the printer has exactly one bubble of this type.
        var bubble = printer.Bubbles.Single(b => b.Type == StationBubble.StationBubbleType.SHELF_FULL);
        // 2.5 up and 4 back is an angle of about 32 degrees, close to the pitch of 30 set next.
        Camera.Main!.Transform.Position = bubble.Transform.Position + new Vector3(0f, 2.5f, -4f);
        Camera.Main.Transform.Rotation = Quat.Euler(new Vector3(30f, 0f, 0f));
        var shot = _window.Shoot(frames: 4, path: Path.Combine(AppContext.BaseDirectory, "shots", "maple-printer-full-bubble.png"));

        Assert.True(bubble.SceneObject.ActiveInHierarchy, "the full-shelf bubble is shown");
        // the bubble's picture: a wooden shelf with its red alert badge, on the white disc
        AssertDrawn(shot, bubble.Transform.Position, c => PixelAssert.Distance(c, Color.FromHex("#D9B382")) < 0.15f, "the bubble's wooden shelf");
        // The camera faces +Z, so adding 0.3 to x and y looks for the badge at the bubble's upper
        // right.
        AssertDrawn(shot, bubble.Transform.Position + new Vector3(0.3f, 0.3f, 0f), c => PixelAssert.Distance(c, Color.FromHex("#D62828")) < 0.2f,
            "the bubble's red alert badge");
    }

    /// <summary>
    /// Guid of the product that the saved shelf repeats, once per item.
    /// </summary>
    private const string Flyer = "779e51a0-9aa5-49bc-9c2b-a35e778951d8";

    /// <summary>
    /// Searches 14 pixels either side of the projected point and asks for more than 8 matches, so a
    /// sign may sit slightly off its expected place, while a few stray pixels do not pass. It uses
    /// the main camera as it stands at the time of the call.
    /// </summary>
    private static void AssertDrawn(ScreenImage shot, Vector3 world, Func<Color, bool> match, string what)
    {
        var at = Camera.Main!.WorldToScreenPoint(world);
        var n = PixelAssert.Count(shot, (int)at.X - 14, (int)at.Y - 14, (int)at.X + 14, (int)at.Y + 14, match);
        Assert.True(n > 8, $"{what}: {n} pixels around {at}");
    }
}
