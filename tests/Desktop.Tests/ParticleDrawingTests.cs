/*
 * Checks on rendered pixels that particles appear where their space puts them and that a nearer
 * solid object hides them. Each test clears the scene, sets up a camera, lets Burst create a
 * motionless clump and takes a shot after four frames. Because nothing moves or spreads, looking
 * at the single pixel at the emitter's position is enough.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ParticleDrawingTests
{
    private readonly WindowFixture _window;

    public ParticleDrawingTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The position and size are in the units of the chosen space: world units, or pixels for
    /// Screen.
    /// </summary>
    private static ParticleSystem Burst(ParticleSpace space, Vector3 at, float size, Color color)
    {
        var obj = new SceneObject("Particles");
        obj.Transform.Position = at;
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Space = space;
        // With no steady rate, the burst of three at time 0 is the only source of particles.
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst { Time = 0, Count = 3 });
        ps.StartSpeed = Vector2.Zero;
        // The lifetime is far longer than the few frames drawn, so no particle dies before the
        // shot.
        ps.StartLifetime = new Vector2(100, 100);
        ps.StartSize = new Vector2(size, size);
        ps.StartColor = ps.StartColorMax = color;
        ps.ShapeRadius = 0;
        ps.ShapeAngle = 0;
        return ps;
    }

    [WindowTheory]
    [InlineData(ParticleSpace.World)]
    [InlineData(ParticleSpace.Local)]
    [InlineData(ParticleSpace.Screen)]
    public void Particles_are_drawn_where_they_live(ParticleSpace space)
    {
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, Vector3.Zero);
        var world = new Vector3(1f, -1f, 6f);
        var screenAt = new Vector3(100, 800, 0);
        var ps = Burst(space, space == ParticleSpace.Screen ? screenAt : world, space == ParticleSpace.Screen ? 40 : 1, Color.Red);

        var image = _window.Shoot(frames: 4, path: Path.Combine(AppContext.BaseDirectory, "shots", $"particles-{space}.png"));

        Assert.True(ps.ParticleCount > 0);
        // A screen position is already a pixel; the other two spaces must go through the camera
        // first.
        var at = space == ParticleSpace.Screen ? screenAt : camera.WorldToScreenPoint(world);
        Assert.True(PixelAssert.IsRed(image.GetPixel((int)at.X, (int)at.Y)), $"{space}: {image.GetPixel((int)at.X, (int)at.Y)} at {at}");
        // The point mirrored through the middle of the view must not be red, which rules out a
        // picture that is red all over.
        var away = camera.WorldToScreenPoint(new Vector3(-1f, 1f, 6f));
        Assert.False(PixelAssert.IsRed(image.GetPixel((int)away.X, (int)away.Y)));
    }

    [WindowFact]
    public void World_particles_are_hidden_behind_solid_objects()
    {
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, Vector3.Zero);
        // The box spans depths 3.9 to 4.1 on the line from the camera to the particles at 8, so
        // its blue must win at the centre.
        TestScene.Shape(PrimitiveType.Box, TestScene.Unlit(Color.Blue), new Vector3(0, 0, 4), new Vector3(2, 2, 0.2f));
        Burst(ParticleSpace.World, new Vector3(0, 0, 8), 2, Color.Red);

        var image = _window.Shoot(frames: 4);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 8));
        Assert.True(PixelAssert.IsBlue(image.GetPixel((int)centre.X, (int)centre.Y)));
    }
}
