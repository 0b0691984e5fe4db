using Engine;

namespace Vantrel.Idle;

/// <summary>The world's sound set: the ambience names and the cues other parts play.</summary>
public class AudioCollection : DataAsset
{
    public class AudioItem
    {
        public string? Clip;
        public float Volume = 1f;
        public HapticPreset Haptic = HapticPreset.None;

        /// <summary>Plays the clip on the global audio's default source, then the haptic preset.</summary>
        public void Play()
        {
            Controller.Audio?.PlayOneShot(ControllerAudio.Clip(Clip), Volume);
            Controller.Haptic?.PlayEvent(Haptic, false);
        }
    }

    public string Intro = "intro";
    public string Playlist = "default";
    public AudioItem ProductTransferFromPlayer = new();
    public AudioItem ProductTransferToPlayer = new();
    public AudioItem MoneyCollect = new();
    public AudioItem MoneyCollectFinish = new();
    public AudioItem XpCollect = new();
    public AudioItem XpCollectFinish = new();
    public AudioItem MoneySpend = new();
    public AudioItem MoneySpendFinish = new();
    public AudioItem PlayerStep = new();
    public AudioItem StationUpgrade = new();
}
