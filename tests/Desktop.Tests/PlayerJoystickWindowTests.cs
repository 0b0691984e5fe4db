using System.Numerics;
using Engine;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>The real mouse on World 1: a drag on the world puts the joystick under it and walks the player.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerJoystickWindowTests(WindowFixture window) : WorldWindowTest(window)
{
    /// <summary>A new game of Maple Ward from its first frame, its intro and its supporters left out.</summary>
    private (Player Player, Joystick Joystick) StartEmptyOffice()
    {
        var player = StartWorld("WorldMaple", new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") },
            static _ => WindowFixture.LeaveOutIntro());
        foreach (var spawner in ControllerGame.AgentManager!.Spawns) spawner.Enabled = false;
        return (player, SceneObject.FindFirst<Joystick>()!);
    }

    [InputFact]
    public void Dragging_the_mouse_on_the_world_shows_the_joystick_there_and_walks_the_player_away_from_the_camera()
    {
        var (player, joystick) = StartEmptyOffice();
        _window.Shoot(frames: 30);
        var start = player.Transform.Position;
        var xdo = new Xdo(_window);

        // window pixels from the top left: press low on the screen, below where the toasts show, and drag straight up
        xdo.MoveTo(380, 820);
        Frames(2);
        xdo.Press();
        Frames(2);
        xdo.MoveTo(380, 720);
        FramesUntil(() => player.Transform.Position.Z - start.Z > 2f, "the player to walk 2 m");
        Assert.True(joystick.Executing);
        var shot = _window.Shoot(frames: 2, path: Path.Combine(AppContext.BaseDirectory, "shots", "player-joystick-drag.png"));
        xdo.Release();
        FramesUntil(() => !player.Mover!.IsMoving, "the player to stop");

        var walked = player.Transform.Position - start;
        Assert.True(walked.Z > 2f && MathF.Abs(walked.X) < 0.5f, $"the player walked {walked}");
        Assert.False(joystick.Executing);
        Assert.False(player.Mover!.IsMoving);
        // the pale knob sits under the finger, pulled to the top of the ring (window y grows downwards)
        var knob = shot.GetPixel(380, 960 - 760);
        Assert.True(knob.R > 0.8f && knob.G > 0.8f && knob.B > 0.8f, $"the knob under the finger is {knob}");
    }

    [InputFact]
    public void Letting_the_mouse_go_outside_the_window_rests_the_joystick_and_stops_the_player()
    {
        var (player, joystick) = StartEmptyOffice();
        _window.Shoot(frames: 10);
        var xdo = new Xdo(_window);

        xdo.MoveTo(270, 700);
        Frames(2);
        xdo.Press();
        Frames(2);
        xdo.MoveTo(270, 600);
        Frames(10);
        Assert.True(joystick.Executing);
        // held, the button keeps the mouse's reports coming from outside the window
        Xdo.Run($"mousemove --window {xdo.Window} 900 -200");
        xdo.Until(() => _window.Backend.MousePosition != new Vector2(270, 600), "the mouse leave the window");
        Frames(5);
        xdo.Release();
        FramesUntil(() => !player.Mover!.IsMoving, "the player to stop");

        Assert.False(joystick.Executing);
        Assert.Equal(Vector2.Zero, joystick.InputChannel!.Value);
        Assert.False(player.Mover!.IsMoving);
    }

    // Frames are fixed steps: play them until the condition holds, failing after a generous number of game seconds.
    private void FramesUntil(Func<bool> condition, string what)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i * WindowFixture.FrameTime > 10f) throw new TimeoutException($"waited 10 s of game time for {what}");
            _window.Backend.Frame();
        }
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _window.Backend.Frame();
    }
}
