/*
 * Steps a hosted engine that holds one world-space and one screen-space particle, then plays the
 * render layers into a canvas that records geometry instead of drawing it. Still builds each
 * one-particle system, the host step makes it emit, and Draw takes the layers through their world
 * and screen passes. The test reads the recorded lists back: the world particle has to arrive as a
 * quad, the screen particle as a rectangle.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

public class ParticleDrawingTests
{
    /// <summary>Keeps the world quads and screen rectangles a layer draws.</summary>
    private sealed class RecordingCanvas : ICanvasDrawing
    {
        public readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color)> Quads = new();
        public readonly List<(float X, float Y, float W, float H, Color Color)> Rects = new();
        public bool InWorld { get; set; }
        public void SetWorldMatrix(Matrix4x4 canvasToWorld) { }
        /// <summary>
        /// Shares its list with DrawSprite, so the test holds whichever of the two calls a layer
        /// uses for a screen particle.
        /// </summary>
        public void FillRect(float x, float y, float width, float height, Color color) => Rects.Add((x, y, width, height, color));
        public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) { }
        public void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color color) => Rects.Add((x, y, width, height, color));
        public void DrawSlicedSprite(Sprite sprite, float x, float y, float width, float height, Color color, float borderScale = 1f) { }
        public void DrawFilledSprite(Sprite sprite, float x, float y, float width, float height, Color color, FillMethod method, int origin, float amount, bool clockwise = true) { }
        public void DrawText(string text, float x, float y, float size, Color color, bool bold = false) { }
        public void DrawGlyph(int codepoint, float x, float y, float size, Color color, float rotation = 0f, bool bold = false) { }
        public void PushClip(float x, float y, float width, float height) { }
        public void PopClip() { }
        public void DrawWorldQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Sprite? sprite, Color color) => Quads.Add((a, b, c, d, color));
        public IFontMetrics Font => throw new NotSupportedException();
    }

    /// <summary>
    /// Equal minimum and maximum in the size, lifetime and colour ranges leave nothing to chance,
    /// and a zero rate with a burst of one gives exactly one particle.
    /// </summary>
    private static ParticleSystem Still(string name, ParticleSpace space, Vector3 at, float size)
    {
        var o = new SceneObject(name);
        // Kept inactive until the setup is complete: nothing here calls Play, so the system starts
        // through activation and must find its burst and start values in place.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        o.Transform.Position = at;
        ps.Space = space;
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = Vector2.Zero;
        ps.StartSize = new Vector2(size, size);
        ps.StartLifetime = new Vector2(10, 10);
        ps.StartColor = ps.StartColorMax = Color.Red;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst { Count = 1 });
        o.SetActive(true);
        return ps;
    }

    private static void Draw(RecordingCanvas canvas)
    {
        foreach (var layer in RenderWorld.Current.Layers)
        {
            canvas.InWorld = true;
            layer.DrawInWorld(canvas);
            canvas.InWorld = false;
            layer.DrawOnScreen(canvas);
        }
    }

    [Fact]
    public void World_particles_are_quads_facing_the_main_camera_and_screen_ones_rectangles_in_pixels()
    {
        using var host = EngineHost.Create();
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        // A yaw of 90 degrees turns the camera to look along +X, towards the spark at x = 5.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        Still("Spark", ParticleSpace.World, new Vector3(5, 1, 0), 2f);
        Still("Confetti", ParticleSpace.Screen, new Vector3(300, 800, 0), 20f);
        host.Step();

        var canvas = new RecordingCanvas();
        Draw(canvas);

        var quad = Assert.Single(canvas.Quads);
        // The mean of the corners is the centre whatever order they come in.
        var centre = (quad.A + quad.B + quad.C + quad.D) / 4f;
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), centre) < 1e-4f);
        // Facing a camera that looks along +X, the quad lies in the YZ plane, two units on a side.
        Assert.Equal(2f, Vector3.Distance(quad.A, quad.B), 4);
        Assert.Equal(0f, quad.B.X - quad.A.X, 4);
        Assert.Equal(Color.Red, quad.Color);
        var rect = Assert.Single(canvas.Rects);
        // The particle position is the centre of the rectangle: 300 - 20 / 2 = 290 and 800 - 20 /
        // 2 = 790.
        Assert.Equal((290f, 790f, 20f, 20f), (rect.X, rect.Y, rect.W, rect.H));
    }
}
