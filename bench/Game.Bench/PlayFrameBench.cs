using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>A headless frame of Maple Ward at play (see <see cref="MapleAtPlay"/>), on a 1080x1920 screen.</summary>
/// <remarks>Fairhaven Square's headless frame is <see cref="SquarePlayFrameBench"/>.</remarks>
[MemoryDiagnoser]
public class PlayFrameBench
{
    private EngineHost _host = null!;
    private MapleAtPlay _play = null!;
    private int _firstArrival;

    /// <summary>Off, the spawner lets nobody more in once the office has filled, so the frame shows what play costs without arrivals.</summary>
    [Params(true, false)]
    public bool Arrivals { get; set; } = true;

    /// <summary>Supporters who have come in since the office filled.</summary>
    public int ArrivalsSinceSetup => ControllerGame.AgentManager!.AgentId - _firstArrival;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = BenchWorld.RepositoryHost();
        _play = MapleAtPlay.Start(_host, new Vector2(1080, 1920));
        if (!Arrivals)
        {
            var supporters = (AgentGuestSpawn)_host.Content!.Asset("spawns/maple/Supporters")!;
            foreach (var rule in supporters.GuestCount) rule.MaxCount = 0;
        }
        _firstArrival = ControllerGame.AgentManager!.AgentId;
        Console.WriteLine($"// arrivals {(Arrivals ? "on" : "off")}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _play.Frame();
}
