using System.Numerics;
using Engine;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowLifecycleTests
{
    private readonly WindowFixture _window;

    public WindowLifecycleTests(WindowFixture window) => _window = window;

    private sealed class QuitWatcher : Component
    {
        public int Quits;

        protected override void OnApplicationQuit()
        {
            Quits++;
        }
    }

    [WindowFact]
    public void Quitting_runs_the_quit_hooks_once_and_then_stops_the_loop()
    {
        _window.NewRuntime();
        try
        {
            var watcher = new SceneObject("Watcher").AddComponent<QuitWatcher>();
            Assert.True(_window.Backend.Frame());

            Application.Quit();

            Assert.False(_window.Backend.Frame());
            Assert.False(_window.Backend.Frame());
            Assert.Equal(1, watcher.Quits);
        }
        finally
        {
            _window.NewRuntime();
        }
    }

    // Triangles given clockwise as the camera sees them face it; counter-clockwise ones are their backs.
    [WindowTheory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Custom_meshes_show_their_clockwise_side(bool clockwise, bool visible)
    {
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, Vector3.Zero);
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var bl = b.AddVertex(new Vector3(-1, -1, 0), n, Vector2.Zero);
        var tl = b.AddVertex(new Vector3(-1, 1, 0), n, Vector2.Zero);
        var tr = b.AddVertex(new Vector3(1, 1, 0), n, Vector2.Zero);
        var mesh = b.ToMesh();
        mesh.Indices = clockwise ? [bl, tl, tr] : [bl, tr, tl];
        var renderer = TestScene.Shape(PrimitiveType.Box, TestScene.Unlit(Color.Red), new Vector3(0, 0, 5));
        renderer.Mesh = mesh;

        var image = _window.Shoot();

        var inside = camera.WorldToScreenPoint(new Vector3(-0.5f, 0.5f, 5));
        Assert.Equal(visible, PixelAssert.IsRed(image.GetPixel((int)inside.X, (int)inside.Y)));
    }

    [WindowFact]
    public void Without_a_sound_device_sounds_play_silently_after_one_log_line()
    {
        _ = _window.Backend;
        var wav = Path.Combine(Path.GetTempPath(), $"beep-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(wav, TinyWav());
        using var capture = Log.Capture();
        using var audio = new Engine.RaylibBackend.RaylibAudio(openDevice: true);

        var clip = audio.LoadClip(wav, stream: false);
        var voice = audio.Play(clip, 1f, 1f, loop: false);

        Assert.True(clip >= 0 && voice >= 0);
        if (audio.IsAvailable) return;
        Assert.Equal("No sound device found; the game runs without sound.", Assert.Single(capture.Entries).Message);
        Assert.True(audio.IsPlaying(voice));
        audio.Update();
        Assert.False(audio.IsPlaying(voice));
        Assert.Single(capture.Entries);
    }

    private static byte[] TinyWav()
    {
        const int samples = 800;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 0.3) * 8000));
        return ms.ToArray();
    }
}
