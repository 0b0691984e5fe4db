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

/// <summary>The template source the pool parts use; none until the content system sets one.</summary>
public static class PoolTemplates
{
    public static IPoolTemplateSource? Source { get; set; }
}
