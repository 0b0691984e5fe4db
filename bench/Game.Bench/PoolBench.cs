using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Utils;

namespace Game.Bench;

/// <summary>Spawning 10,000 pooled objects under one parent and giving them all back; figures are per spawn and return.</summary>
[MemoryDiagnoser]
public class PoolBench
{
    private const int Count = 10_000;

    private EngineHost _host = null!;
    private Engine.Scene.Transform _parent = null!;
    private readonly Bill?[] _out = new Bill?[Count];

    public sealed class Bill : Poolable
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var template = SceneObject.Create("Bill", templates.Transform);
        var bill = template.AddComponent<Bill>();
        bill.PoolableConfig.instancesMax = Count;
        bill.PoolableConfig.instancesStart = Count;

        var holder = new SceneObject("Pools");
        holder.SetActive(false);
        holder.AddComponent<PoolerPart>().PoolDefinitions.Add(new PoolDefinition { templateObject = template });
        holder.SetActive(true);
        _parent = new SceneObject("Parent").Transform;

        // Every instance goes out and back once, so lists and sets have grown and starts have run.
        SpawnAndReturn();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public void SpawnAndReturn()
    {
        for (var i = 0; i < Count; i++) _out[i] = Pooler.Spawn<Bill>(_parent);
        for (var i = 0; i < Count; i++) _out[i]!.Destroy();
    }
}
