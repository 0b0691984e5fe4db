using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>World 1's printer pad in the window: its price and the bar that fills while the player pays.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapleMarkerWindowTests
{
    private readonly WindowFixture _window;

    public MapleMarkerWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_printer_pads_bar_fills_as_far_as_the_cash_paid_and_the_price_shows_the_rest()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        WindowFixture.LeaveOutIntro();
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") });
        var printer = ControllerGame.StationManager!.GetStation("printer")!;
        var marker = printer.MarkerUpgrade!;
        ControllerGame.Level!.ResourceCash!.Set(5f, false, 0f);
        var before = Shoot(marker, "maple-pad-unpaid.png");

        // Past the marker's entry guard, the player steps on it and pays the 5 there is of the 10.
        RunFor(1.2f);
        ControllerGame.Player!.Transform.Position = marker.Transform.Position;
        // the cash runs out at 5, so waiting past the payment only lets the shown price settle
        RunFor(2.5f);
        var after = Shoot(marker, "maple-pad-half-paid.png");

        Assert.Equal(5f, marker.ProgressValue, 1);
        Assert.Equal("5", marker.Progress!.price!.text!.Value);
        var centre = marker.Transform.Position;
        var paidPart = Screen(centre + new Vector3(-0.35f, 0.04f, -0.49f));
        var unpaidPart = Screen(centre + new Vector3(0.35f, 0.04f, -0.49f));
        Assert.False(IsFill(before.GetPixel(paidPart.x, paidPart.y)), $"the unpaid bar {before.GetPixel(paidPart.x, paidPart.y)}");
        Assert.True(IsFill(after.GetPixel(paidPart.x, paidPart.y)), $"the paid half {after.GetPixel(paidPart.x, paidPart.y)}");
        Assert.False(IsFill(after.GetPixel(unpaidPart.x, unpaidPart.y)), $"the unpaid half {after.GetPixel(unpaidPart.x, unpaidPart.y)}");
    }

    private static bool IsFill(Color c) => PixelAssert.Distance(c, Color.FromHex("#F4A261")) < 0.25f;

    // By the game's clock: slow software frames would otherwise leave the payment short.
    private void RunFor(float seconds)
    {
        var until = Time.Now + seconds;
        while (Time.Now < until) _window.Shoot(frames: 1);
    }

    private ScreenImage Shoot(MarkerUpgrade marker, string file)
    {
        var camera = Camera.Main!;
        if (camera.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        camera.Transform.Position = marker.Transform.Position + new Vector3(0f, 6f, -4.5f);
        return _window.Shoot(frames: 3, path: Path.Combine(AppContext.BaseDirectory, "shots", file));
    }

    private static (int x, int y) Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return ((int)p.X, (int)p.Y);
    }
}
