using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>A headless frame of Lindenport City Hall at its busiest (see <see cref="CityHallAtPlay"/>), on a 1080x1920 screen.</summary>
[MemoryDiagnoser]
public class CityHallPlayFrameBench
{
    private Engine.Hosting.EngineHost _host = null!;
    private CityHallAtPlay _play = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Diagnostics.Log.WriteToConsole = false;
        _host = BenchWorld.RepositoryHost();
        _play = CityHallAtPlay.Start(_host, new Vector2(1080, 1920), scale: 1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _play.Frame();
}
