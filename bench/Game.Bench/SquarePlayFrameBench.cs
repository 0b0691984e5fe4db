using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>A headless frame of Fairhaven Square at its busiest (see <see cref="SquareAtPlay"/>), on a 1080x1920 screen.</summary>
[MemoryDiagnoser]
public class SquarePlayFrameBench
{
    private Engine.Hosting.EngineHost _host = null!;
    private SquareAtPlay _play = null!;
    private int _firstArrival;

    /// <summary>Guests, protestors and helpers who have come in since the square filled.</summary>
    public int ArrivalsSinceSetup => ControllerGame.AgentManager!.AgentId - _firstArrival;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Diagnostics.Log.WriteToConsole = false;
        _host = BenchWorld.RepositoryHost();
        _play = SquareAtPlay.Start(_host, new Vector2(1080, 1920));
        _firstArrival = ControllerGame.AgentManager!.AgentId;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _play.Frame();
}
