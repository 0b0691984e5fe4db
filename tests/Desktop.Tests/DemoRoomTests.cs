/*
 * Builds the demo room, takes one picture of it and checks sample pixels. World points on the
 * floor and the red box go through the room's own camera to find their pixels, while the label
 * reports its own panel rectangle.
 */
using System.Numerics;
using Engine;
using Vantrel.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DemoRoomTests
{
    private readonly WindowFixture _window;

    public DemoRoomTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_demo_room_shows_its_floor_red_box_and_label()
    {
        _window.ClearScene();
        var camera = DemoRoom.Build();
        var image = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "demo-room.png"));

        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);

        // The floor, well in front of every object: lit floor colour (the sun and ambient only dim it).
        var floor = camera.WorldToScreenPoint(new Vector3(-4f, 0f, -2.5f));
        var floorPixel = image.GetPixel((int)floor.X, (int)floor.Y);
        // The floor colour #E8DCC8 is about (0.91, 0.86, 0.78), so red and green stay above blue
        // when white light dims it.
        Assert.True(floorPixel.R > floorPixel.B && floorPixel.G > floorPixel.B && floorPixel.R > 0.45f, $"floor pixel {floorPixel}");

        // The red box's top face centre.
        var box = camera.WorldToScreenPoint(new Vector3(2.5f, 1f, 1f));
        Assert.True(PixelAssert.IsRed(image.GetPixel((int)box.X, (int)box.Y)), $"red box pixel {image.GetPixel((int)box.X, (int)box.Y)}");

        // The label: light text pixels inside the dark panel.
        var label = SceneObject.FindFirst<DemoLabel>()!;
        // The label stores this rectangle while it draws, so it must be read after the shot. Z and
        // W are width and height, hence the sums below for the far corner.
        var r = label.PanelRect;
        var light = PixelAssert.Count(image, (int)r.X, (int)r.Y, (int)(r.X + r.Z), (int)(r.Y + r.W), c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f);
        var dark = PixelAssert.Count(image, (int)r.X, (int)r.Y, (int)(r.X + r.Z), (int)(r.Y + r.W), c => c.B > c.R + 0.1f && c.R < 0.3f);
        Assert.True(light > 200, $"text pixels {light}");
        Assert.True(dark > light, $"panel pixels {dark} vs text {light}");
    }
}
