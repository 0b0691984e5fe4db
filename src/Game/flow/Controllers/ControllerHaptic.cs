using Engine;

namespace Vantrel.Idle;

/// <summary>The haptics switch and the presets played while it is on.</summary>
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
            OnHasHapticChanged.Invoke(value);
        }
    }

    /// <summary>Plays a preset while haptics are on; the second argument has no effect.</summary>
    public void PlayEvent(HapticPreset preset, bool defaultToRegularVibrate = false)
    {
        if (!hasHaptic || preset == HapticPreset.None) return;
        Play(preset);
    }

    public void PlayClip(string? clip)
    {
        if (string.IsNullOrEmpty(clip)) return;
        PlayHapticClip(clip);
    }

    // Nothing in the game loops a vibration, and the desktop has no motor to loop.
    public void StartContinuousVibration(HapticPreset preset)
    {
    }

    public void StopContinuousVibration()
    {
    }

    /// <summary>Hands a preset to the haptics platform.</summary>
    protected virtual void Play(HapticPreset preset)
    {
    }

    protected virtual void PlayHapticClip(string clip)
    {
    }

    protected override void OnDestroy() => OnHasHapticChanged.RemoveAllListeners();
}
