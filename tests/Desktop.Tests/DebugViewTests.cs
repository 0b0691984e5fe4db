/*
 * Draws one small scene twice, with the debug flags of physics and navigation off and then on, and
 * compares the two pictures. The scene holds a floor, a wall with a collider and an agent with
 * somewhere to go, so each kind of debug drawing has something to show.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DebugViewTests
{
    private readonly WindowFixture _window;

    public DebugViewTests(WindowFixture window) => _window = window;

    private static bool IsOutlineGreen(Color c) => c.G > 0.6f && c.G > c.R * 2f && c.G > c.B * 2f;
    private static bool IsPathPink(Color c) => c.R > 0.7f && c.B > 0.5f && c.G < 0.4f;

    [WindowFact]
    public void The_debug_view_draws_colliders_the_walkable_grid_and_paths_only_while_switched_on()
    {
        _window.ClearScene();
        var camera = TestScene.Camera(new Vector3(0, 9, -6), new Vector3(55, 0, 0), new Color(0.15f, 0.15f, 0.15f));
        DebugView.Install();
        var surface = new SceneObject("Floor").AddComponent<NavSurface>();
        surface.Size = new Vector3(8, 2, 8);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0.5f, 1);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 0.4f);
        // The scan comes after the floor and wall exist, so the grid can take in both before the
        // agent is given its destination.
        Nav.Scan();
        var agent = new SceneObject("Agent").AddComponent<PathFollower>();
        agent.Teleport(new Vector3(-3, 0, -2));
        agent.Destination = new Vector3(3, 0, 3);

        Physics.DebugDraw = false;
        Nav.DebugDraw = false;
        var off = _window.Shoot();
        Physics.DebugDraw = true;
        Nav.DebugDraw = true;
        var on = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "debug-view.png"));
        // The flags are static and would stay on for later tests in the same process.
        Physics.DebugDraw = false;
        Nav.DebugDraw = false;

        var w = (int)Camera.ScreenSize.X;
        var h = (int)Camera.ScreenSize.Y;
        Assert.Equal(0, PixelAssert.Count(off, 0, 0, w, h, IsOutlineGreen));
        Assert.True(PixelAssert.Count(on, 0, 0, w, h, IsOutlineGreen) > 200, "no collider outline");
        Assert.True(PixelAssert.Count(on, 0, 0, w, h, IsPathPink) > 50, "no path");
        // This point is on the floor, which reaches 4 units each way, and clear of both wall and
        // agent. Its blue is compared with the same pixel of the first shot.
        var cell = camera.WorldToScreenPoint(new Vector3(-3.1f, 0, -3.1f));
        Assert.True(on.GetPixel((int)cell.X, (int)cell.Y).B > off.GetPixel((int)cell.X, (int)cell.Y).B + 0.05f, "no walkable cell");
    }
}
