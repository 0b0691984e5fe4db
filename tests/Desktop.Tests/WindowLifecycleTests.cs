/*
 * Checks behaviour at the edges of the window's life: quitting, which side of a custom mesh is
 * drawn, and sound without a device. Tests that end the runtime or need a fresh mixer call
 * NewRuntime, while the mesh test only clears the scene. The window itself is shared with the rest
 * of the collection, so a runtime that has quit must be replaced before the test returns.
 */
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
            // The second frame after quitting shows that the loop stays stopped and that the hook
            // does not run again.
            Assert.False(_window.Backend.Frame());
            Assert.Equal(1, watcher.Quits);
        }
        finally
        {
            // Runs even when an assertion fails, so the next test does not inherit a runtime that
            // has quit.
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
        // Seen from the camera at the origin looking along +Z, bottom left, top left, top right
        // runs clockwise; swapping the last two indices reverses it.
        mesh.Indices = clockwise ? [bl, tl, tr] : [bl, tr, tl];
        var renderer = TestScene.Shape(PrimitiveType.Box, TestScene.Unlit(Color.Red), new Vector3(0, 0, 5));
        // Replaces the box mesh that Shape assigned, keeping its object, position and material.
        renderer.Mesh = mesh;

        var image = _window.Shoot();

        // The triangle covers the upper left half of the square, so (-0.5, 0.5) lies well inside
        // it, while the centre would fall on its diagonal edge.
        var inside = camera.WorldToScreenPoint(new Vector3(-0.5f, 0.5f, 5));
        Assert.Equal(visible, PixelAssert.IsRed(image.GetPixel((int)inside.X, (int)inside.Y)));
    }

    [WindowFact]
    public void Without_a_sound_device_the_mixer_plays_silently_after_one_log_line()
    {
        _window.NewRuntime();
        Assert.IsNotType<RecordingAudioBackend>(AudioMixer.Current.Backend);
        var wav = Path.Combine(Path.GetTempPath(), $"beep-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(wav, TinyWav());
        using var capture = Log.Capture();
        using var device = new Engine.RaylibBackend.RaylibAudio(openDevice: false);
        var mixer = AudioMixer.Current;
        mixer.Backend = device;

        mixer.PlayClip(new AudioClip("beep", wav), AudioCategory.Effects, 1f);
        mixer.PlayClip(new AudioClip("beep", wav), AudioCategory.Effects, 1f, loop: true);
        _window.Backend.Frame();

        // Two clips were played, yet one entry may be logged, and after the frame one voice may
        // remain.
        Assert.Equal("No sound device: the game plays silently", Assert.Single(capture.Entries).Message);
        Assert.Single(mixer.Voices);
        mixer.StopAll();
    }

    private static byte[] TinyWav()
    {
        // At 8000 samples a second this is a tenth of a second of mono 16-bit sound, or 1600 bytes
        // of data.
        const int samples = 800;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals go out as raw bytes; a string would be written with a length prefix and
        // spoil the header. The size here is 1636, the whole 1644 bytes less the first eight.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 0.3) * 8000));
        return ms.ToArray();
    }
}
