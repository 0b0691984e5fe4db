using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame with the player standing on World 1's printer pad (its price text, bar and trigger from the
/// content) while it pays: every frame moves cash into the marker, fills the bar and rewrites the price.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(48)]
public class MarkerPayBench
{
    private const int Price = 900;

    private EngineHost _host = null!;
    private Station _station = null!;
    private Player _player = null!;
    private ResourceDef _cash = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = BenchWorld.RepositoryHost();
        new SceneObject("Controller").AddComponent<Controller>().Init();
        var game = new SceneObject("Game");
        var level = game.AddComponent<ControllerLevel>();
        _cash = level.ResourceCash = new ResourceDef { Name = "Cash" };
        level.ResourceXp = new ResourceDef { Name = "Xp" };
        level.ResourceUpgradeCount = new ResourceDef { Name = "Upgrades" };
        var pad = _host.Content!.Template("Maple_PrinterPad")!.GetComponent<StationModel>()!;
        var built = _host.Content!.Template("Maple_Printer1")!.GetComponent<StationModel>()!;
        _station = SceneObject.Create("printer").AddComponent<Station>();
        _station.Id = "printer";
        _station.Transform.Position = new Vector3(10f, 0f, 0f);
        _station.StationDef = new StationDef
        {
            Name = "printer",
            Lvls = new List<StationLevel> { new() { Model = pad, UpgradeCost = Price }, new() { Model = built } },
        };
        var body = new SceneObject("Player");
        body.AddComponent<SphereCollider>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        _player = body.AddComponent<Player>();
        game.AddComponent<ControllerGame>().Init(new SaveData { Global = { WorldId = "bench" } });
        _cash.Set(1e9f, false, 0f);
        for (var i = 0; i < 90; i++) _host.Step();
        _player.Transform.Position = _station.MarkerUpgrade!.Transform.Position + new Vector3(0f, 0.5f, 0f);
        for (var i = 0; i < 5; i++) _host.Step();
        if (!_player.IsSpending) throw new InvalidOperationException("the player does not pay into the marker");
    }

    // Each iteration pays part of the price, never all of it, so every measured frame is a paying frame.
    [IterationSetup]
    public void Rewind()
    {
        _station.MarkerUpgrade!.SetProgress(0f);
        if (!_player.IsSpending || _station.Level != 0) throw new InvalidOperationException("the payment has ended");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PayingFrame() => _host.Step(1f / 60f);
}
