using Engine;

namespace Vantrel.Idle;

/// <summary>The haptics switch and the presets played while it is on; the switch gates the whole platform.</summary>
public class ControllerHaptic : Component
{
    /// <summary>Raised when the switch is set; code listeners only.</summary>
    [NotContent]
    public BoolEvent OnHasHapticChanged = new();

    public bool hasHaptic = true;

    public bool HasHaptic
    {
        get => hasHaptic;
        set
        {
            hasHaptic = value;
            Haptics.Enabled = value;
            OnHasHapticChanged.Invoke(value);
        }
    }

    protected override void Awake() => Haptics.Enabled = hasHaptic;

    /// <summary>Plays a preset while haptics are on; the second argument has no effect.</summary>
    public void PlayEvent(HapticPreset preset, bool defaultToRegularVibrate = false)
    {
        if (!hasHaptic) return;
        Haptics.Play(preset);
    }

    /// <summary>Plays an authored vibration pattern while haptics are on (the desktop records it: it has no motor).</summary>
    public void PlayClip(string? clip)
    {
        if (!hasHaptic) return;
        Haptics.PlayClip(clip);
    }

    // The desktop has no vibration motor: continuous vibration is accepted and plays nothing.

    public void StartContinuousVibration(HapticPreset preset)
    {
    }

    public void StopContinuousVibration()
    {
    }

    protected override void OnDestroy() => OnHasHapticChanged.RemoveAllListeners();
}
