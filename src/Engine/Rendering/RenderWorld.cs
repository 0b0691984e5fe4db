namespace Engine.Rendering;

using Engine.Core;
using Engine.Runtime;

/// <summary>What the backend draws: the renderers and lights that are active and enabled now, and the layers.</summary>
public sealed class RenderWorld
{
    public List<MeshRenderer> MeshRenderers { get; } = new();
    public List<SpriteRenderer> SpriteRenderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<IRenderLayer> Layers { get; } = new();

    /// <summary>Ambient light added to every lit surface.</summary>
    public static readonly Color DefaultAmbient = new(0.38f, 0.40f, 0.46f, 1f);

    public Color Ambient { get; set; } = DefaultAmbient;

    /// <summary>The render world of the current runtime.</summary>
    public static RenderWorld Current => Runtime.Current.Service<RenderWorld>();

    public void AddLayer(IRenderLayer layer)
    {
        if (Layers.Contains(layer)) return;
        Layers.Add(layer);
        Layers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveLayer(IRenderLayer layer) => Layers.Remove(layer);

    // Membership of the three lists, so enabling a renderer costs the same in a scene of 100 objects or 100,000.
    private readonly HashSet<object> _listed = new(ReferenceEqualityComparer.Instance);

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (Current._listed.Add(item)) list.Add(item);
    }

    internal static void Remove<T>(List<T> list, T item) where T : class
    {
        if (Current._listed.Remove(item)) list.Remove(item);
    }
}
