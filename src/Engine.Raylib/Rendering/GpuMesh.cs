namespace Engine.RaylibBackend;

using Engine.Rendering;

/// <summary>An engine mesh uploaded to the GPU: one vertex array, one index buffer holding every sub-mesh.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version = -1;
    public int[] SubStart = [];
    public int[] SubCount = [];
    public bool Valid;

    /// <summary>The engine mesh's own bounds (all sub-meshes).</summary>
    public Bounds Bounds;

    /// <summary>The scene's shadow-caster batch of each sub-mesh, still and moving, so a caster finds its batch without a lookup.</summary>
    public DrawBatch?[] StillCasters = [], MovingCasters = [];
}
