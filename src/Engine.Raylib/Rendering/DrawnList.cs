namespace Engine.RaylibBackend;

/// <summary>The batches a pass drew last time, in order, with their counts: tells whether this frame's list is the same.</summary>
internal sealed class DrawnList
{
    private DrawBatch?[] _batches = new DrawBatch?[64];
    private int[] _counts = new int[64];
    private int _count = -1;

    /// <summary>The batches kept from the last frame.</summary>
    public int Count => Math.Max(0, _count);

    public DrawBatch this[int index] => _batches[index]!;

    /// <summary>Keeps <paramref name="batches"/> as the last drawn; true when they differ from the list kept before.</summary>
    public bool Replace(List<DrawBatch> batches) => Replace(batches, out _);

    /// <summary>
    /// As <see cref="Replace(List{DrawBatch})"/>; <paramref name="reordered"/> when batches drawn in both lists come in
    /// another order (batches that come or go alone leave the others' order as it was).
    /// </summary>
    public bool Replace(List<DrawBatch> batches, out bool reordered)
    {
        var changed = batches.Count != _count;
        reordered = false;
        var last = -1;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.ListIndex >= 0)
            {
                if (b.ListIndex < last) reordered = true;
                last = b.ListIndex;
            }
            if (!changed && (!ReferenceEquals(_batches[i], b) || _counts[i] != b.Count)) changed = true;
        }
        for (var i = 0; i < _count; i++) _batches[i]!.ListIndex = -1;
        if (_batches.Length < batches.Count)
        {
            Array.Resize(ref _batches, batches.Count * 2);
            Array.Resize(ref _counts, batches.Count * 2);
        }
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            b.ListIndex = i;
            _batches[i] = b;
            _counts[i] = b.Count;
        }
        for (var i = batches.Count; i < _count; i++) _batches[i] = null;
        _count = batches.Count;
        return changed;
    }
}
