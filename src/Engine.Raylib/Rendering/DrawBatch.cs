namespace Engine.RaylibBackend;

/// <summary>Copies of one sub-mesh with one material, drawn with one instanced call.</summary>
internal sealed class DrawBatch
{
    public GpuMesh Gpu = null!;
    public int SubMesh;
    public Material Material = null!;
    public bool CastShadows;
    public InstanceData[] Items = new InstanceData[16];
    public int Count;
    public int Start;
    public float SortDistance;

    public void Add(in InstanceData item)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = item;
    }
}
