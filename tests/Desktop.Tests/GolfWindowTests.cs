using System.Numerics;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>City Hall's putting green in the window: the golf shot of the player swinging, then the white ball on the green.</summary>
[Collection(WindowCollection.Name)]
public sealed class GolfWindowTests
{
    private readonly WindowFixture _window;

    public GolfWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void Stepping_on_the_tee_shows_the_swing_from_the_golf_shot_and_the_ball_rolling_on_the_green()
    {
        using var logs = Log.Capture();
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldCityHall");
        _window.Shoot(frames: 2);
        var save = new SaveData { Global = { WorldId = "cityhall" }, World = SaveDataWorld.CreateDefault("cityhall") };
        save.World.IsNewWorld = false;
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        var golf = SceneObject.FindFirst<WorldGameGolf>()!;
        var ball = golf.Ball!;
        var player = ControllerGame.Player!;
        Rng.Seed(3);

        // a loaded world opens on a look at its next build first
        for (var i = 0; i < 60 * 8; i++) _window.StepUndrawn();
        // the player steps onto the tee from the east side of the courtyard
        player.Transform.Position = golf.Transform.Position + new Vector3(0.5f, 0f, 0f);
        for (var i = 0; i < 60 * 20 && !golf.swinging; i++) _window.StepUndrawn();
        Assert.True(golf.swinging, "the player never reached the tee to swing");
        var swing = _window.Shoot(frames: 40, path: Path.Combine(AppContext.BaseDirectory, "shots", "golf-swing.png"));
        Assert.Same(golf.cameraOverride, Camera.Main!.GetComponent<CameraDirector>()!.ActiveCamera);

        for (var i = 0; i < 60 * 5 && !ball.isHit; i++) _window.StepUndrawn();
        Assert.True(ball.isHit, "the swing never hit the ball");
        // a second and a half later the ball has landed and rolls on the green
        for (var i = 0; i < 70; i++) _window.StepUndrawn();
        var rolling = _window.Shoot(frames: 1, path: Path.Combine(AppContext.BaseDirectory, "shots", "golf-ball.png"));
        var at = Camera.Main.WorldToScreenPoint(ball.Transform.Position);
        var white = PixelAssert.Count(rolling, (int)at.X - 8, (int)at.Y - 8, (int)at.X + 8, (int)at.Y + 8, static c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f);
        Assert.True(white > 6, $"the ball at {at}: {white} white pixels");
        Assert.True(PixelAssert.Count(swing, 0, 0, swing.Width, swing.Height, static c => c.G > c.R * 1.2f && c.G > c.B * 1.3f) > swing.Width * swing.Height / 10,
            "the golf shot shows little of the green");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors && e.Message != AudioMixer.NoDeviceLog);
    }
}
