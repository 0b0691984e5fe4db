using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame of World 1 from its content with the player walking under the joystick: the mouse stays down and
/// circles round its press point, so every frame the pan moves the knob, the mover turns and the body walks.
/// </summary>
[MemoryDiagnoser]
public class PlayerWalkBench
{
    private static readonly Vector2 Press = new(540, 700);

    private EngineHost _host = null!;
    private Player _player = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Engine.Maths.Rng.Seed(7);
        _host = BenchWorld.RepositoryHost();
        _host.Input.ScreenSize = new Vector2(1080, 1920);
        BenchWorld.LoadWorld(_host, "WorldMaple", "the Maple Ward scene");
        BenchWorld.LeaveOutIntro();
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") });
        foreach (var spawner in ControllerGame.AgentManager!.Spawns) spawner.Enabled = false;
        _player = ControllerGame.Player ?? throw new InvalidOperationException("World 1 has no player");
        _player.Transform.Position = new Vector3(0f, 0f, -10f);
        _host.Input.Pointers.Add((0, Press));
        for (var i = 0; i < 600; i++) Frame();
        if (!_player.Mover!.IsMoving) throw new InvalidOperationException("the player does not walk");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // A circle of five seconds keeps the walk inside the office.
        _angle += MathF.Tau / 300f;
        _host.Input.Pointers[0] = (0, Press + new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * 200f);
        _host.Step(1f / 60f);
    }
}
