using System.Numerics;

namespace Engine.Rendering;

using Engine.Content;
using Engine.Core;
using Engine.Scene;

/// <summary>
/// Draws a mesh with one material per sub-mesh. Content names a primitive and a colour (identical
/// colours share one material, so copies draw instanced); code can set any mesh and materials.
/// </summary>
public class MeshRenderer : Component, ICloneCallback
{
    [Field] private PrimitiveType primitive = PrimitiveType.Box;
    [Field] private Color color = Color.White;
    [Field] private Color emission = Color.Black;
    [Field] private string texture = "";
    [Field] private Vector2 tiling = Vector2.One;
    [Field] private bool unlit = false;
    [Field] private bool castShadows = true;

    private Mesh? _mesh;
    private Material[]? _shared;
    private Material?[]? _instances;

    /// <summary>The drawn mesh (the named primitive until code sets one).</summary>
    public Mesh Mesh
    {
        get => _mesh ??= Mesh.Primitive(primitive == PrimitiveType.Custom ? PrimitiveType.Box : primitive);
        set => _mesh = value;
    }

    /// <summary>Multiplies the material colour of this renderer only (no material copy).</summary>
    public Color Tint { get; set; } = Color.White;

    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
    }

    /// <summary>The materials by slot, shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => _shared ??= [MaterialCache.For(color, emission, texture, tiling, unlit)];
        set
        {
            _shared = value is { Length: > 0 } ? (Material[])value.Clone() : [MaterialCache.For(color, emission, texture, tiling, unlit)];
            _instances = null;
        }
    }

    /// <summary>The first shared material.</summary>
    public Material SharedMaterial
    {
        get => SharedMaterials[0];
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own copy of the first material (made on first use, like a per-instance material).</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>The per-instance copies of every slot.</summary>
    public Material[] Materials
    {
        get
        {
            var shared = SharedMaterials;
            var result = new Material[shared.Length];
            for (var i = 0; i < shared.Length; i++) result[i] = GetMaterial(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => SharedMaterials.Length;

    /// <summary>The per-instance copy of a slot, made from the shared material on first use.</summary>
    public Material GetMaterial(int slot)
    {
        var shared = SharedMaterials;
        _instances ??= new Material?[shared.Length];
        var own = _instances[slot];
        if (own == null || !ReferenceEquals(shared[slot], own))
        {
            own = new Material(shared[slot]) { Name = shared[slot].Name + " (Instance)" };
            _instances[slot] = own;
            shared[slot] = own;
        }
        return own;
    }

    /// <summary>Swaps the material of one slot (growing the list if needed).</summary>
    public void SetSharedMaterial(int slot, Material material)
    {
        var shared = SharedMaterials;
        if (slot >= shared.Length)
        {
            Array.Resize(ref shared, slot + 1);
            for (var i = 0; i < shared.Length; i++) shared[i] ??= material;
            _shared = shared;
            if (_instances != null) Array.Resize(ref _instances, shared.Length);
        }
        shared[slot] = material;
    }

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds Bounds => Mesh.Bounds.Transformed(Transform.LocalToWorld);

    void ICloneCallback.OnCloned(object copy)
    {
        if (copy is not MeshRenderer other) return;
        other._mesh = _mesh;
        other._shared = _shared is null ? null : (Material[])_shared.Clone();
        other.Tint = Tint;
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Current.MeshRenderers, this);

    protected internal override void OnDisable() => RenderWorld.Remove(RenderWorld.Current.MeshRenderers, this);
}
