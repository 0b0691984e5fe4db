/*
 * Times two navigation loads on one shared world. Setup builds the office, scans it, picks 512
 * walkable spots and sends 200 agents off, then runs 120 frames so that timing starts with the
 * crowd under way. The path benchmark only queries the scan, while the frame benchmark moves the
 * agents on from wherever the last call left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scene;

/// <summary>Path searches across the office and a frame of 200 walking, avoiding agents.</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private EngineHost _host = null!;
    private readonly List<Vector3> _corners = new();
    private readonly List<PathFollower> _agents = new();
    private Vector3[] _spots = Array.Empty<Vector3>();
    private int _nextSpot;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = EngineHost.Create();
        Office.Build();
        _host.Step();
        Nav.Scan();
        // The fixed seed gives the same spots, and so the same routes, on every run.
        var random = new System.Random(3);
        _spots = new Vector3[512];
        for (var i = 0; i < _spots.Length; i++)
        {
            Nav.NearestWalkable(new Vector3(random.Next(-28, 28), 0, random.Next(-28, 28)), out var node);
            _spots[i] = node.Position;
        }
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("Agent" + i);
            o.Transform.Position = _spots[i];
            var f = o.AddComponent<PathFollower>();
            // Starts and goals come from the same table: agent 0 heads for spot 100, and agent 60
            // wraps round to (420 + 100) % 512 = 8.
            f.Destination = _spots[(i * 7 + 100) % _spots.Length];
            _agents.Add(f);
        }
        for (var i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Corner to corner through two doors and round the desks.</summary>
    [Benchmark]
    public int PathAcrossTheOffice()
    {
        Nav.FindPath(new Vector3(-27, 0, -27), new Vector3(27, 0, 27), _corners, out _);
        return _corners.Count;
    }

    /// <summary>One 60 Hz frame with 200 agents walking and avoiding (new destinations as they arrive).</summary>
    [Benchmark]
    public void FrameWith200Agents() => Frame();

    private void Frame()
    {
        _host.Step(1f / 60f);
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.ReachedDestination) continue;
            // Arrivals share one cursor into the spots, which returns to 0 after 511.
            a.Destination = _spots[_nextSpot];
            _nextSpot = (_nextSpot + 1) % _spots.Length;
        }
    }
}
