using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Game.Bench;

/// <summary>A headless frame of Maple Ward at play (see <see cref="MapleAtPlay"/>), on a 1080x1920 screen.</summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    private EngineHost _host = null!;
    private MapleAtPlay _play = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost(ContentFolder.FindRepositoryContent(AppContext.BaseDirectory));
        _play = MapleAtPlay.Start(_host, new Vector2(1080, 1920));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _play.Frame();
}
