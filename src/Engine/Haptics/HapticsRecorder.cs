namespace Engine.Haptics;

/// <summary>
/// The desktop has no vibration: this keeps every preset that was played (tests read it), and the global switch
/// that gates them all.
/// </summary>
public sealed class HapticsRecorder
{
    private readonly List<HapticPreset> _played = new();

    /// <summary>The global haptics switch; while off nothing plays.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Every preset that played, oldest first.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;

    public HapticPreset? Last => _played.Count == 0 ? null : _played[^1];

    public void Clear() => _played.Clear();

    internal bool Play(HapticPreset preset)
    {
        if (!Enabled || preset == HapticPreset.None) return false;
        _played.Add(preset);
        return true;
    }
}
