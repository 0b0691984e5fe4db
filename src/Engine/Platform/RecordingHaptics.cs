namespace Engine;

/// <summary>Haptics that keep what was asked of them (the desktop has no motor; tests read the list).</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticPreset> Played { get; } = new();

    public void Play(HapticPreset preset) => Played.Add(preset);
}
