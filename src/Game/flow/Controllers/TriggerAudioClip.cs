using Engine;

namespace Vantrel.Idle;

/// <summary>Plays one sound when an authored event asks it to.</summary>
public class TriggerAudioClip : Component
{
    public string? clip;

    public void PlayClip() => Controller.Audio?.PlayOneShot(ControllerAudio.Clip(clip), 1f);
}
