using System.Diagnostics;
using System.Numerics;
using Engine;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>The real mouse on World 1: a drag on the world puts the joystick under it and walks the player.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerJoystickWindowTests
{
    private readonly WindowFixture _window;

    public PlayerJoystickWindowTests(WindowFixture window) => _window = window;

    [InputFact]
    public void Dragging_the_mouse_on_the_world_shows_the_joystick_there_and_walks_the_player_away_from_the_camera()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") });
        foreach (var spawner in ControllerGame.AgentManager!.Spawns) spawner.Enabled = false;
        var player = ControllerGame.Player!;
        var joystick = SceneObject.FindFirst<Joystick>()!;
        _window.Shoot(frames: 30);
        var start = player.Transform.Position;
        var id = WindowId();

        // window pixels from the top left: press low on the screen, drag straight up
        Xdo($"mousemove --window {id} 380 700");
        Frames(2);
        Xdo("mousedown 1");
        Frames(2);
        Xdo($"mousemove --window {id} 380 600");
        FramesUntil(() => player.Transform.Position.Z - start.Z > 2f);
        Assert.True(joystick.Executing);
        var shot = _window.Shoot(frames: 2, path: Path.Combine(AppContext.BaseDirectory, "shots", "player-joystick-drag.png"));
        Xdo("mouseup 1");
        FramesUntil(() => !player.Mover!.IsMoving);

        var walked = player.Transform.Position - start;
        Assert.True(walked.Z > 2f && MathF.Abs(walked.X) < 0.5f, $"the player walked {walked}");
        Assert.False(joystick.Executing);
        Assert.False(player.Mover!.IsMoving);
        // the pale knob sits under the finger, pulled to the top of the ring (window y grows downwards)
        var knob = shot.GetPixel(380, 960 - 640);
        Assert.True(knob.R > 0.8f && knob.G > 0.8f && knob.B > 0.8f, $"the knob under the finger is {knob}");
    }

    [InputFact]
    public void Letting_the_mouse_go_outside_the_window_rests_the_joystick_and_stops_the_player()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") });
        foreach (var spawner in ControllerGame.AgentManager!.Spawns) spawner.Enabled = false;
        var player = ControllerGame.Player!;
        var joystick = SceneObject.FindFirst<Joystick>()!;
        _window.Shoot(frames: 10);
        var id = WindowId();

        Xdo($"mousemove --window {id} 270 700");
        Frames(2);
        Xdo("mousedown 1");
        Frames(2);
        Xdo($"mousemove --window {id} 270 600");
        Frames(10);
        Assert.True(joystick.Executing);
        Xdo($"mousemove --window {id} 900 -200");
        Frames(5);
        Xdo("mouseup 1");
        FramesUntil(() => !player.Mover!.IsMoving);

        Assert.False(joystick.Executing);
        Assert.Equal(Vector2.Zero, joystick.InputChannel!.Value);
        Assert.False(player.Mover!.IsMoving);
    }

    // Frames take what the machine gives them: play them until the condition holds, for at most five seconds.
    private void FramesUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!condition() && DateTime.UtcNow < until) _window.Backend.Frame();
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _window.Backend.Frame();
    }

    private static void Xdo(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
    }

    private static string WindowId()
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --name \"^{Application.ProductName}$\"") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit(10_000);
        Assert.False(string.IsNullOrEmpty(id), "the game window was not found by its title");
        return id!;
    }
}
