using System.Runtime.CompilerServices;

namespace Engine.Animation;

using Engine.Runtime;
using Engine.Scene;

/// <summary>The properties an animator or clip player writes, shared by all its clips, resolved once by path.</summary>
internal sealed class PoseBindings
{
    // Animators of one controller share the slot layout, so a new rig only resolves its own objects.
    [ThreadStatic] private static ConditionalWeakTable<AnimatorController, PoseLayout>? s_layouts;

    private readonly Transform _root;
    private readonly PoseLayout _layout;
    private readonly List<PropertyBinding?> _slots = new();

    public PoseBindings(Transform root, AnimatorController? controller = null)
    {
        _root = root;
        _layout = controller is null ? new PoseLayout() : (s_layouts ??= new()).GetValue(controller, static _ => new PoseLayout());
    }

    /// <summary>Adds a clip's sampled values at a local time with a weight; they are written by <see cref="Apply"/>.</summary>
    public void Accumulate(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0) return;
        var slots = _layout.SlotsOf(clip);
        var tracks = clip.Tracks;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot < 0) continue;
            var track = tracks[i];
            Binding(slot).Add(track.Sample(time), weight, track.IsRotation);
        }
    }

    public void Apply()
    {
        for (var i = 0; i < _slots.Count; i++) _slots[i]?.Apply();
    }

    /// <summary>Forgets resolved objects (after the hierarchy was rebuilt or re-skinned).</summary>
    public void Clear() => _slots.Clear();

    private PropertyBinding Binding(int slot)
    {
        while (_slots.Count <= slot) _slots.Add(null);
        return _slots[slot] ??= PropertyBinding.Resolve(_root, _layout.Tracks[slot]);
    }

    /// <summary>Which slot each track of each clip writes, and the track that first named each slot.</summary>
    private sealed class PoseLayout
    {
        private readonly Dictionary<string, int> _slotByKey = new();
        private readonly Dictionary<AnimationClip, int[]> _slotsByClip = new(ReferenceEqualityComparer.Instance);
        public readonly List<ClipTrack> Tracks = new();

        public int[] SlotsOf(AnimationClip clip)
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
                    slot = Tracks.Count;
                    Tracks.Add(track);
                    _slotByKey[track.BindingKey] = slot;
                }
                slots[i] = slot;
            }
            _slotsByClip[clip] = slots;
            return slots;
        }
    }
}
