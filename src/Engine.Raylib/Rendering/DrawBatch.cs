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

    /// <summary>Each copy's box in the world, beside <see cref="Items"/> (lit batches only).</summary>
    public Bounds[] ItemBounds = [];

    public void Add(in InstanceData item)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = item;
    }

    public void Add(in InstanceData item, in Bounds bounds)
    {
        if (ItemBounds.Length < Items.Length) Array.Resize(ref ItemBounds, Items.Length);
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
            Array.Resize(ref ItemBounds, Items.Length);
        }
        ItemBounds[Count] = bounds;
        Items[Count++] = item;
    }

    /// <summary>The material's values this batch was last drawn with (the lit pass).</summary>
    public LitState Drawn;

    /// <summary>Where the batch stood in the list it was last drawn in (-1 when it was not).</summary>
    public int ListIndex = -1;

    /// <summary>Copies drawn last frame (the lit pass); the buffer's first ones hold them until this frame's upload.</summary>
    public int DrawnCount;

    /// <summary>The copies as the buffer holds them.</summary>
    public ReadOnlySpan<InstanceData> Sent => _sent.AsSpan(0, _sentCount);

    /// <summary>
    /// Sends the copies that differ from what the buffer holds; grows the buffer when the batch outgrew it. True when
    /// anything was sent, so the buffer's first <see cref="Count"/> copies differ from the last frame's.
    /// </summary>
    /// <remarks>
    /// With <paramref name="dirty"/>, every copy that differs from last frame's (<see cref="DrawnCount"/> of them),
    /// came or went is added to it, where it was and where it is.
    /// </remarks>
    public bool Upload(DirtyArea? dirty = null)
    {
        var drawn = DrawnCount;
        DrawnCount = Count;
        var grown = false;
        if (Count > _capacity)
        {
            if (Buffer != 0) Rlgl.UnloadVertexBuffer(Buffer);
            _capacity = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)Count));
            Buffer = Rlgl.LoadVertexBuffer(null, _capacity * InstanceData.Size, true);
            _sentCount = 0;
            grown = true;
            if (_sent.Length < _capacity) Array.Resize(ref _sent, _capacity);
        }
        var now = Items.AsSpan(0, Count);
        // Copies beyond what was drawn last frame are new, those beyond this frame's count gone.
        if (dirty is not null)
        {
            for (var i = Count; i < drawn; i++) dirty.Add(Gpu.Bounds, _sent[i].Model);
            for (var i = drawn; i < Count; i++) dirty.Add(Gpu.Bounds, now[i].Model);
        }
        if (Count == 0) return grown;
        var held = _sent.AsSpan(0, Math.Min(Count, _sentCount));
        var first = MemoryMarshal.AsBytes(now).CommonPrefixLength(MemoryMarshal.AsBytes(held)) / InstanceData.Size;
        if (first == Count) return grown;
        var last = Count - 1;
        while (last > first && last < _sentCount && Same(now[last], _sent[last])) last--;
        if (dirty is not null)
        {
            var both = Math.Min(last + 1, Math.Min(drawn, Count));
            for (var i = first; i < both; i++)
            {
                if (Same(now[i], _sent[i])) continue;
                dirty.Add(Gpu.Bounds, _sent[i].Model);
                dirty.Add(Gpu.Bounds, now[i].Model);
            }
        }
        var changed = now[first..(last + 1)];
        fixed (InstanceData* p = changed) Rlgl.UpdateVertexBuffer(Buffer, p, changed.Length * InstanceData.Size, first * InstanceData.Size);
        changed.CopyTo(_sent.AsSpan(first));
        _sentCount = Math.Max(_sentCount, last + 1);
        return true;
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
