using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame of City Hall while the golf ball flies and rolls on the putting green: whenever the ball comes back
/// to the tee it is hit again, so every frame steps a moving ball through the course's colliders.
/// </summary>
[MemoryDiagnoser]
public class GolfBallFrameBench
{
    private EngineHost _host = null!;
    private GolfBall _ball = null!;

    /// <summary>Whether the ball is hit again whenever it is back (false: the same world with the ball at rest, for comparison).</summary>
    [Params(true, false)]
    public bool Rolling { get; set; } = true;

    public GolfFlag Flag { get; private set; } = null!;

    public int Swings { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Engine.Maths.Rng.Seed(7);
        _host = BenchWorld.RepositoryHost();
        BenchWorld.LoadWorld(_host, "WorldCityHall", "the city hall scene");
        BenchWorld.LeaveOutIntro();
        // a world authored before its green gets the course laid in by hand
        if (SceneObject.FindFirst<WorldGameGolf>() is null)
            SceneObject.Instantiate(_host.Content!.Template("GolfCourse")!, Vector3.Zero, Quaternion.Identity);
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "cityhall" }, World = SaveDataWorld.CreateDefault("cityhall") });
        // the green alone: nobody arrives, so the frame's work is the ball's and the idle world's
        foreach (var spawner in ControllerGame.AgentManager!.Spawns) spawner.Enabled = false;
        _ball = SceneObject.FindFirst<WorldGameGolf>()!.Ball ?? throw new InvalidOperationException("the green has no ball");
        Flag = SceneObject.FindFirst<GolfFlag>() ?? throw new InvalidOperationException("the green has no cup");
        for (var i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Rolling && !_ball.isHit)
        {
            _ball.Hit();
            Swings++;
        }
        _host.Step(1f / 60f);
    }

    /// <summary>Hits the ball <paramref name="swings"/> times, one seed a swing, and prints the share that dropped into the cup.</summary>
    public static void Odds(int swings)
    {
        var bench = new GolfBallFrameBench();
        bench.Setup();
        var ball = bench._ball;
        // the warm-up leaves a ball in flight: let it come back to the tee first
        while (ball.isHit) bench._host.Step(1f / 60f);
        var holesBefore = bench.Flag.HoleCount;
        for (var seed = 0; seed < swings; seed++)
        {
            Engine.Maths.Rng.Seed(seed);
            ball.Hit();
            var frames = 0;
            while (ball.isHit && frames++ < 60 * 60) bench._host.Step(1f / 60f);
        }
        var holes = bench.Flag.HoleCount - holesBefore;
        Console.WriteLine($"golf: {holes} holes in one in {swings} seeded swings ({100.0 * holes / swings:0.0} %, about one in {(holes > 0 ? swings / (double)holes : double.PositiveInfinity):0.0})");
        bench.Cleanup();
    }
}
