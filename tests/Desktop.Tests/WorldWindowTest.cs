using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>
/// The base of the window tests that play a world: the shared window, the real mouse's walks and waits, a world booted
/// in the window and started from a saved record, time played without drawing and a still overview of the world.
/// </summary>
public abstract class WorldWindowTest
{
    protected readonly WindowFixture _window;
    protected readonly MaplePlayWindowTests _mouse;

    protected WorldWindowTest(WindowFixture window)
    {
        _window = window;
        _mouse = new MaplePlayWindowTests(window);
    }

    /// <summary>
    /// Boots the world's scene in the window, lets it draw twice and starts it from <paramref name="save"/> (finished by
    /// <paramref name="booted"/> once the scene's content is there); returns its player.
    /// </summary>
    protected Player StartWorld(string scene, SaveData save, Action<SaveData>? booted = null)
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, scene);
        _window.Shoot(frames: 2);
        booted?.Invoke(save);
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        return ControllerGame.Player!;
    }

    /// <summary>Plays <paramref name="seconds"/> of the world in 1/60 s frames without drawing them.</summary>
    protected void RunWithoutDrawing(float seconds)
    {
        var runtime = _window.Runtime;
        var renderer = runtime.Renderer;
        runtime.Renderer = null;
        try
        {
            for (var t = 0f; t < seconds; t += 1f / 60f) runtime.Step(1f / 60f);
        }
        finally
        {
            runtime.Renderer = renderer;
        }
    }

    /// <summary>Holds the camera still at <paramref name="position"/>, looking north and down by <paramref name="pitch"/> degrees, and shoots the world.</summary>
    protected ScreenImage Overview(Vector3 position, float pitch, string file)
    {
        var camera = Camera.Main!;
        if (camera.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        camera.Transform.Position = position;
        camera.Transform.Rotation = Quat.Euler(new Vector3(pitch, 0f, 0f));
        return _window.Shoot(frames: 30, path: MaplePlayWindowTests.ShotPath(file));
    }
}
