using Engine;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>A new game of a world opens on its intro: the player at the door seen from in front, a speech bubble over them.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldIntroWindowTests
{
    private readonly WindowFixture _window;

    public WorldIntroWindowTests(WindowFixture window) => _window = window;

    [WindowTheory]
    [InlineData("WorldMaple", "maple")]
    [InlineData("WorldCityHall", "cityhall")]
    public void A_new_game_shows_the_intro_shot_with_the_speech_bubble_over_the_player_and_no_interface(string scene, string world)
    {
        using var logs = Log.Capture();
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, scene);
        _window.Shoot(frames: 2);
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = world }, World = SaveDataWorld.CreateDefault(world) });
        var intro = SceneObject.FindFirst<WorldGameIntro>()!;
        var bubble = intro.bubble!;
        _window.Shoot(frames: 1, path: Path.Combine(AppContext.BaseDirectory, "shots", $"{world}-intro-first.png"));

        // the bubble is up after 0.7 s and has popped to full size half a second later
        for (var i = 0; i < 60 * 3 && !(bubble.SceneObject.ActiveSelf && bubble.LocalScale.X >= 0.0099f); i++) _window.Shoot(frames: 1);
        var shot = _window.Shoot(frames: 2, path: Path.Combine(AppContext.BaseDirectory, "shots", $"{world}-intro.png"));

        Assert.Same(intro.cameraOverride, Camera.Main!.GetComponent<CameraDirector>()!.ActiveCamera);
        Assert.Equal(0f, ControllerGame.UI!.UI!.Alpha);
        // the white bubble over the player's head, with its dark line of text on it
        var at = Camera.Main.WorldToScreenPoint(bubble.Position);
        var (x, y) = ((int)at.X, (int)at.Y);
        var white = PixelAssert.Count(shot, x - 90, y - 40, x + 90, y + 40, static c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
        var ink = PixelAssert.Count(shot, x - 90, y - 40, x + 90, y + 40, static c => PixelAssert.Distance(c, Color.FromHex("#264653")) < 0.15f);
        Assert.True(white > 3000, $"the bubble's white around {at}: {white} pixels");
        Assert.True(ink > 150, $"the bubble's text around {at}: {ink} pixels");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors && e.Message != AudioMixer.NoDeviceLog);
    }
}
