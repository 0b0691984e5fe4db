using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Bench;

/// <summary>
/// Maple Ward's HUD bound to its level (guests left out): a headless frame with the counters at rest, with and without
/// the HUD, and one pass over a requirement
/// of every kind against the live world (what visibility checks and spawn rules do each time they ask).
/// </summary>
[MemoryDiagnoser]
public class HudFrameBench
{
    private EngineHost _host = null!;
    private readonly List<Requirement> _requirements = new();
    private Stats _stats = null!;

    /// <summary>Without the HUD the frame shows what the rest of the world costs.</summary>
    [Params(true, false)]
    public bool WithHud { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = BenchWorld.RepositoryHost();
        BenchWorld.LoadWorld(_host, "WorldMaple", "the Maple Ward scene");
        var save = new SaveData { Global = { WorldId = "maple", GameTime = 30f }, World = { Id = "maple", Xp = 60, Cash = 1234f } };
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        _stats = ControllerGame.Level!.Stats;
        var shelf = (StationTag)_host.Content!.Asset("tags/Shelf")!;
        foreach (Requirement.RequirementType type in Enum.GetValues(typeof(Requirement.RequirementType)))
            _requirements.Add(new Requirement
            {
                Type = type, Id = type == Requirement.RequirementType.MONEY_STACK ? "cash_rack" : "printer", StationTag = shelf,
                ValueRange = new RangeInt(0, 99, true), Value = 1f,
            });
        // Guests come and go on their own clock; without them the frame is the HUD's and the room's alone.
        SceneObject.Destroy(ControllerGame.AgentManager!.SceneObject);
        // Let the world settle: the first counts and the level lookup are behind it.
        _host.Run(3f);
        if (!WithHud) SceneObject.Destroy(ControllerGame.UI!.SceneObject);
        _host.Run(1f);
    }

    [Benchmark]
    public void FrameAtRest() => _host.Step();

    [Benchmark]
    public int EveryKindOnce()
    {
        var passed = 0;
        for (var i = 0; i < _requirements.Count; i++)
            if (_requirements[i].IsPassed(_stats, 10f, Requirement.EvaluatorSource.GENERIC)) passed++;
        return passed;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
