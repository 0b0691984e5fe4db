namespace Engine.Haptics;

/// <summary>
/// The desktop has no vibration: this keeps every preset that was played (tests read it), and the global switch
/// that gates them all.
/// </summary>
public sealed class HapticsRecorder
{
    private readonly List<HapticPreset> _played = new();
    private readonly List<string> _clips = new();

    /// <summary>The global haptics switch; while off nothing plays.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Every preset that played, oldest first.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;

    public HapticPreset? Last => _played.Count == 0 ? null : _played[^1];

    /// <summary>Every authored vibration pattern that played, by name, oldest first.</summary>
    public IReadOnlyList<string> PlayedClips => _clips;

    public void Clear()
    {
        _played.Clear();
        _clips.Clear();
    }

    internal bool Play(HapticPreset preset)
    {
        if (!Enabled || preset == HapticPreset.None) return false;
        _played.Add(preset);
        return true;
    }

    internal bool PlayClip(string clip)
    {
        if (!Enabled || string.IsNullOrEmpty(clip)) return false;
        _clips.Add(clip);
        return true;
    }
}
