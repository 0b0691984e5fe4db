/*
 * Spawns agents in a small host world, sends them walking and compares three views of the same
 * movement: the path follower's speed, the animator's root motion and the body's transform. A walk
 * starts either from an ErrandAI target or from a direct MoveTo, and RunUntil lets frames pass
 * until the walk ends or its time limit runs out. Further tests cover stopping distances, points
 * off the floor, locked agents and a body with neither follower nor animator.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;
using static Game.Tests.Agents.AgentCoreHost;

namespace Game.Tests.Agents;

/// <summary>An agent made from its definition walks on the path follower, turns, and keeps its feet in step.</summary>
public class AgentCoreWalkTests : IDisposable
{
    private readonly AgentCoreHost _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The angle between two unit rotations is twice the arc cosine of their dot product. The
    /// absolute value is needed because q and -q are the same rotation, and the clamp keeps a
    /// rounding error just above 1 from giving NaN. A dot product of 0.7071 gives 90 degrees.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData("HumanoidModel", 0, 1f)]
    [InlineData("HumanoidModel", 1, 1.25f)]
    [InlineData("HumanoidModel", 2, 1.5f)]
    [InlineData("DogModel", 0, 1f)]
    [InlineData("DogModel", 2, 1.5f)]
    public void A_walker_reaches_its_point_at_its_definition_speed_with_the_walk_clip_covering_the_same_ground(string model, int speedLevel, float factor)
    {
        var kind = Kind(new ErrandAI { Target = new Vector3(0f, 0f, 8f), Pause = 60f }, 1f, 1.25f, 1.5f);
        kind.SpeedLevel = speedLevel;
        var agent = _w.Spawn(kind, new Vector3(0f, 0f, -8f), model: model);
        var follower = agent.Controller!;
        var reports = new List<(Agent, bool)>();
        agent.OnDestinationReached.AddListener((a, reached) => reports.Add((a, reached)));

        var animated = 0f;
        var walked = 0f;
        var frames = 0;
        var worstTurn = 0f;
        // The condition doubles as the sampler: it adds up the measurements while the agent is
        // between z -4 and 4, and stops the run at the first destination report.
        _w.RunUntil(() =>
        {
            var z = agent.Transform.Position.Z;
            if (z > -4f && z < 4f)
            {
                // The middle of the walk, where the speed is steady: root motion against the body's own movement.
                animated += agent.animator!.DeltaPosition.Length();
                // Velocity times frame time is the ground covered in this frame, the same unit as
                // the animator's DeltaPosition, so the two sums can be divided.
                walked += follower.Velocity.Length() * _w.Host.FrameTime;
                frames++;
                // The walk runs straight along +Z, which is the identity rotation, so any angle
                // here is a swerve.
                worstTurn = MathF.Max(worstTurn, Degrees(agent.Transform.Rotation, Quaternion.Identity));
            }
            return reports.Count > 0;
        }, 20f, "the walk's end");

        Assert.Equal(Agent.SpeedBase * factor, follower.MaxSpeed, 4);
        Assert.Equal(factor, agent.animator!.GetFloat(Agent.ParamSpeedBoost), 4);
        Assert.True(frames > 30, $"only {frames} frames in the middle of the walk");
        // Distance over time gives the mean speed. It may fall 5% short of the definition's speed
        // but exceed it by only 1%.
        Assert.InRange(walked / (frames * _w.Host.FrameTime), Agent.SpeedBase * factor * 0.95f, Agent.SpeedBase * factor * 1.01f);
        // A ratio of 1 means the clip moves the feet exactly as far as the body goes; beyond 3%
        // either way they would visibly slide.
        Assert.InRange(animated / walked, 0.97f, 1.03f);
        Assert.InRange(worstTurn, 0f, 3f);
        Assert.Equal(new[] { (agent, true) }, reports);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(0f, 0f, 8f)), 0f, 0.3f);
        Assert.False(agent.mover!.IsMoving);

        _w.Run(0.5f);
        Assert.Equal(0f, agent.animator.GetFloat(Agent.ParamSpeed), 3);
        Assert.Equal(0, _w.Errors);
    }

    [Fact]
    public void A_walker_turns_its_body_towards_where_it_walks_at_a_steady_rate()
    {
        var agent = _w.Spawn(Kind(null), Vector3.Zero);
        agent.MoveTo(new Vector3(6f, 0f, 0f), 0f);

        _w.Run(0.1f);
        var early = Degrees(agent.Transform.Rotation, Quaternion.Identity);
        _w.Run(0.9f);

        // After 0.1 seconds the turn must have begun but not snapped to the full 90 degrees, which
        // are due after one second.
        Assert.InRange(early, 5f, 45f);
        Assert.InRange(Degrees(agent.Transform.Rotation, Quat.Euler(0f, 90f, 0f)), 0f, 2f);
        Assert.False(agent.Controller!.UpdateRotation);
    }

    public static TheoryData<float, float, float> Radii => new()
    {
        // target distance 5: radius 1 stops 1 short, radius 0 and a radius beyond the distance walk to the target
        { 5f, 1f, 4f },
        { 5f, 0f, 5f },
        { 5f, 7f, 5f },
    };

    [Theory]
    [MemberData(nameof(Radii))]
    public void A_walk_stops_its_radius_short_of_the_point_on_the_walkable_floor(float distance, float radius, float expected)
    {
        var agent = _w.Spawn(Kind(null), Vector3.Zero);

        Assert.True(agent.MoveTo(new Vector3(0f, 0f, distance), radius));

        Assert.Equal(expected, agent.mover!.destinationPoint.Z, 1);
        // The mover keeps the radius it was asked for, even the 7 that is too large to shorten a
        // walk of 5.
        Assert.Equal(radius, agent.mover.destinationRadius);
        _w.RunUntil(() => !agent.mover.IsMoving, 10f, "the walk's end");
        // The stop may be up to 0.3 early but only 0.1 late: with radius 1 the agent ends between
        // 3.7 and 4.1.
        Assert.InRange(agent.Transform.Position.Z, expected - 0.3f, expected + 0.1f);
    }

    [Fact]
    public void A_walk_to_a_point_off_the_floor_ends_at_the_nearest_walkable_place()
    {
        var agent = _w.Spawn(Kind(null), Vector3.Zero);

        // The walkable floor ends before z 30, so the agent should stop near its edge, between 11
        // and 12.
        agent.MoveTo(new Vector3(0f, 0f, 30f), 0f);
        _w.RunUntil(() => !agent.mover!.IsMoving, 20f, "the walk's end");

        Assert.InRange(agent.Transform.Position.Z, 11f, 12f);
    }

    [Fact]
    public void An_immovable_agent_is_walked_round_and_a_paused_one_is_locked_too()
    {
        // The sitter is at the middle of the straight line from z -4 to 4, so the walker can only
        // arrive by going round it.
        var sitter = _w.Spawn(Kind(null), Vector3.Zero);
        sitter.Immovable = true;
        var walker = _w.Spawn(Kind(null), new Vector3(0f, 0f, -4f));
        walker.MoveTo(new Vector3(0f, 0f, 4f), 0f);

        _w.RunUntil(() => !walker.mover!.IsMoving, 15f, "the walker's arrival");

        // Exact equality, with no tolerance: the walker must not push the sitter at all.
        Assert.Equal(Vector3.Zero, sitter.Transform.Position);
        Assert.InRange(walker.Transform.Position.Z, 3.6f, 4.1f);
        // Pausing the mover makes the agent report both paused and immovable; MoveStop lifts that
        // lock, while StandUp lifts the one set by hand on the sitter.
        walker.mover!.IsPaused = true;
        Assert.True((walker.IsPaused, walker.Immovable) == (true, true));
        walker.MoveStop();
        Assert.False(walker.Immovable);
        sitter.StandUp();
        Assert.False(sitter.Immovable);
    }

    [Fact]
    public void Without_a_path_follower_or_animator_an_agent_still_runs_its_behaviour()
    {
        var body = new SceneObject("Bare");
        var agent = body.AddComponent<Agent>();
        agent.Definition = Kind(new ErrandAI { Target = new Vector3(3f, 0f, 0f) });
        agent.Init(AgentType.GUEST, null, null, null, 0f);
        agent.AgentAI!.NewDecision();

        _w.Run(0.5f);

        Assert.False(agent.Immovable);
        // With no follower to lock, setting Immovable has no effect and it still reads false.
        agent.Immovable = true;
        Assert.False(agent.Immovable);
        Assert.Equal(new[] { "decide GATHER", "walk enter" }, ((ErrandAI)agent.AgentAI).Journal);
        Assert.Equal(0, _w.Errors);
    }
}
