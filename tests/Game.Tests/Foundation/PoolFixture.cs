using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

/// <summary>A pooled world object whose template is named like its class.</summary>
public class Crate : Poolable
{
    public int awakes;

    protected override void Awake() => awakes++;
}

/// <summary>A second pooled type, for mismatched typed spawns.</summary>
public class Barrel : Poolable
{
}

/// <summary>Builds templates and pool parts for the pooler tests.</summary>
public class PoolFixture : FoundationHost
{
    public SceneObject Template<T>(string? name = null, int max = 1, int start = 0) where T : Poolable, new()
    {
        var obj = SceneObject.Create(name ?? typeof(T).Name, Templates.Transform);
        var poolable = obj.AddComponent<T>();
        poolable.PoolableConfig.instancesMax = max;
        poolable.PoolableConfig.instancesStart = start;
        return obj;
    }

    /// <summary>A pool part listing the given templates, built the way a scene load builds it.</summary>
    public PoolerPart Part(string name, params SceneObject[] templates)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var part = obj.AddComponent<PoolerPart>();
        foreach (var t in templates) part.PoolDefinitions.Add(new PoolDefinition { templateObject = t });
        obj.SetActive(true);
        return part;
    }

    public static int Waiting(PoolerPart part, string key) => part.pools[key].queue.Count;
}

/// <summary>Serves templates by resource path, as the content system will.</summary>
public sealed class FakeTemplates : IPoolTemplateSource
{
    public readonly Dictionary<string, SceneObject> Objects = new();
    public int Unloads;

    public SceneObject? Load(string path) => Objects.GetValueOrDefault(path);

    public void UnloadUnused() => Unloads++;
}
