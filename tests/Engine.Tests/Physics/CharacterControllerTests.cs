/*
 * Moves a character controller against a wall and a ledge and checks where it comes to rest. Each
 * test builds its scene, steps the host once and then calls Walk, which pairs every Move with a 60
 * Hz step. xUnit creates the class anew for each case, so each has its own host, disposed
 * afterwards.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;

public class CharacterControllerTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds 2 units per second downwards to the wanted velocity, which presses the character onto
    /// the ground; dividing by 60 turns velocity into the distance for one step.
    /// </summary>
    private void Walk(CharacterController cc, Vector3 velocity, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            _host.Step(1f / 60f);
            cc.Move((velocity + new Vector3(0, -2f, 0)) / 60f);
        }
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it_and_stays_grounded()
    {
        World.Ground();
        World.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 20));
        var cc = World.Character(Vector3.Zero);
        _host.Step();

        Walk(cc, new Vector3(2, 0, 2), 2f);

        var p = cc.Transform.Position;
        // The wall's near face is at x = 2 - 0.5 = 1.5, and the body stops about 0.4 before it,
        // while Z goes on at 2 per second.
        Assert.InRange(p.X, 1.05f, 1.11f);
        Assert.True(p.Z > 3f, $"z = {p.Z}");
        Assert.InRange(p.Y, -0.01f, 0.03f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Velocity.Z, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Ledges_up_to_the_step_offset_are_climbed(float ledge, bool climbs)
    {
        World.Ground();
        // Centred at half its height, the ledge has its top at exactly `ledge` and its near face
        // at x = 2.
        World.Box("Ledge", new Vector3(3, ledge / 2f, 0), new Vector3(2, ledge, 4));
        var cc = World.Character(Vector3.Zero);
        cc.StepOffset = 0.3f;
        _host.Step();

        Walk(cc, new Vector3(2, 0, 0), 1.5f);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2.2f, $"x = {p.X}");
            Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.03f);
        }
        else
        {
            Assert.InRange(p.X, 1.55f, 1.62f);
            Assert.InRange(p.Y, -0.01f, 0.03f);
        }
    }
}
