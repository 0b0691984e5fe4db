using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// Copies of one sub-mesh with one material, drawn with one instanced call. Each batch keeps its
/// instance data in its own GPU buffer and sends only the copies that changed since the last frame,
/// so still objects are uploaded once.
/// </summary>
internal sealed unsafe class DrawBatch : IDisposable
{
    public GpuMesh Gpu = null!;
    public int SubMesh;
    public Material Material = null!;
    public bool CastShadows;
    public InstanceData[] Items = new InstanceData[16];
    public int Count;
    public float SortDistance;

    private InstanceData[] _sent = new InstanceData[16];
    private int _sentCount;
    private int _capacity;

    /// <summary>The GPU buffer holding this batch's instance data (valid after <see cref="Upload"/>).</summary>
    public uint Buffer { get; private set; }

    public void Add(in InstanceData item)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = item;
    }

    /// <summary>Sends the copies that differ from what the buffer holds; grows the buffer when the batch outgrew it.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        if (Count > _capacity)
        {
            if (Buffer != 0) Rlgl.UnloadVertexBuffer(Buffer);
            _capacity = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)Count));
            Buffer = Rlgl.LoadVertexBuffer(null, _capacity * InstanceData.Size, true);
            _sentCount = 0;
            if (_sent.Length < _capacity) _sent = new InstanceData[_capacity];
        }
        var now = Items.AsSpan(0, Count);
        var held = _sent.AsSpan(0, Math.Min(Count, _sentCount));
        var first = MemoryMarshal.AsBytes(now).CommonPrefixLength(MemoryMarshal.AsBytes(held)) / InstanceData.Size;
        if (first == Count) return;
        var last = Count - 1;
        while (last > first && last < _sentCount && Same(now[last], _sent[last])) last--;
        var changed = now[first..(last + 1)];
        fixed (InstanceData* p = changed) Rlgl.UpdateVertexBuffer(Buffer, p, changed.Length * InstanceData.Size, first * InstanceData.Size);
        changed.CopyTo(_sent.AsSpan(first));
        _sentCount = Math.Max(_sentCount, last + 1);
    }

    private static bool Same(in InstanceData a, in InstanceData b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<InstanceData>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<InstanceData>(in b)));

    public void Dispose()
    {
        if (Buffer != 0) Rlgl.UnloadVertexBuffer(Buffer);
        Buffer = 0;
        _capacity = 0;
        _sentCount = 0;
    }
}
