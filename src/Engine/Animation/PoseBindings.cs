namespace Engine;

/// <summary>The properties an animator or clip player writes, shared by all its clips, resolved once by path.</summary>
internal sealed class PoseBindings
{
    private readonly Transform _root;
    private readonly Dictionary<string, int> _slotByKey = new();
    private readonly Dictionary<AnimationClip, int[]> _slotsByClip = new(ReferenceEqualityComparer.Instance);
    private readonly List<PropertyBinding> _slots = new();

    public PoseBindings(Transform root) => _root = root;

    /// <summary>Adds a clip's sampled values at a local time with a weight; they are written by <see cref="Apply"/>.</summary>
    public void Accumulate(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0) return;
        var slots = SlotsOf(clip);
        var tracks = clip.Tracks;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot < 0) continue;
            var track = tracks[i];
            _slots[slot].Add(track.Sample(time), weight, track.IsRotation);
        }
    }

    public void Apply()
    {
        for (var i = 0; i < _slots.Count; i++) _slots[i].Apply();
    }

    /// <summary>Forgets resolved objects (after the hierarchy was rebuilt or re-skinned).</summary>
    public void Clear()
    {
        _slotByKey.Clear();
        _slotsByClip.Clear();
        _slots.Clear();
    }

    private int[] SlotsOf(AnimationClip clip)
    {
        if (_slotsByClip.TryGetValue(clip, out var slots) && slots.Length == clip.Tracks.Count) return slots;
        clip.Prepare();
        slots = new int[clip.Tracks.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            var track = clip.Tracks[i];
            if (track.IsRoot) { slots[i] = -1; continue; }
            if (!_slotByKey.TryGetValue(track.BindingKey, out var slot))
            {
                slot = _slots.Count;
                _slots.Add(PropertyBinding.Resolve(_root, track));
                _slotByKey[track.BindingKey] = slot;
            }
            slots[i] = slot;
        }
        _slotsByClip[clip] = slots;
        return slots;
    }
}
