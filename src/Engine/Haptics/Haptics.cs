namespace Engine.Haptics;

using Engine.Runtime;

/// <summary>Vibration feedback by preset, gated by one global switch.</summary>
public static class Haptics
{
    public static HapticsRecorder Recorder => Runtime.Current.Service<HapticsRecorder>();

    /// <summary>The global switch: while off, no preset plays (button ticks included).</summary>
    public static bool Enabled
    {
        get => Recorder.Enabled;
        set => Recorder.Enabled = value;
    }

    /// <summary>Plays a preset; <see cref="HapticPreset.None"/> and a switched-off device play nothing. True when it played.</summary>
    public static bool Play(HapticPreset preset) => Recorder.Play(preset);

    /// <summary>Plays an authored vibration pattern by name; an empty name and a switched-off device play nothing.</summary>
    public static bool PlayClip(string? clip) => Recorder.PlayClip(clip ?? "");
}
