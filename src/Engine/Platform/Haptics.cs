namespace Engine;

/// <summary>Plays haptic presets through the backend's <see cref="IHaptics"/> service, or records them headless.</summary>
public static class Haptics
{
    /// <summary>The player's haptics switch; while it is off no preset plays.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Play(HapticPreset preset)
    {
        if (!Enabled || preset == HapticPreset.None) return;
        Backend.Play(preset);
    }

    /// <summary>The backend in use (a <see cref="RecordingHaptics"/> unless the backend added its own).</summary>
    public static IHaptics Backend
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.TryGetService<IHaptics>(out var haptics)) return haptics;
            var recorder = new RecordingHaptics();
            runtime.AddService<IHaptics>(recorder);
            return recorder;
        }
    }
}
