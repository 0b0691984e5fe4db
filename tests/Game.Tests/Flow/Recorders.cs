using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

/// <summary>Audio that records the one-shots it hands to the audio system.</summary>
public sealed class RecordingAudio : ControllerAudio
{
    public readonly List<(string Clip, float Volume)> Played = new();

    protected override void PlayOnSource(string clip, float volume) => Played.Add((clip, volume));
}

/// <summary>Haptics that record the presets they hand to the platform.</summary>
public sealed class RecordingHaptic : ControllerHaptic
{
    public readonly List<HapticPreset> Played = new();

    protected override void Play(HapticPreset preset) => Played.Add(preset);
}
