using Engine;

namespace Vantrel.Utils;

/// <summary>One row of a pool part: a template object or a loadable resource path.</summary>
[Serializable]
public class PoolDefinition
{
    /// <summary>The template's pooled component; filled when the part is created.</summary>
    [NotContent] public IPoolable? template;

    public SceneObject? templateObject;

    /// <summary>A loadable template's path; kept beside a template so it can be loaded again after release.</summary>
    public string? resource;
}
