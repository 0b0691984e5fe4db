using Engine;

namespace Vantrel.Utils;

/// <summary>Where resource pools load their templates from (the content system provides it).</summary>
public interface IPoolTemplateSource
{
    /// <summary>The template object at a resource path, or null.</summary>
    SceneObject? Load(string path);

    /// <summary>Releases loaded templates that nothing uses any more.</summary>
    void UnloadUnused();
}

/// <summary>The template source the pool parts use: the content's resources unless another is set.</summary>
public static class PoolTemplates
{
    private static readonly IPoolTemplateSource Content = new ResourceTemplateSource();
    private static IPoolTemplateSource? _source;

    public static IPoolTemplateSource? Source
    {
        get => _source ?? Content;
        set => _source = value;
    }

    private sealed class ResourceTemplateSource : IPoolTemplateSource
    {
        public SceneObject? Load(string path) => Resources.Load(path);

        public void UnloadUnused() => Resources.UnloadUnused();
    }
}
