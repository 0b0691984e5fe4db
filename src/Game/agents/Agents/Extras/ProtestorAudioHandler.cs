/*
 * Follows the queue while enabled: each change turns the line's length into a volume and fades the
 * source towards it. An empty line fades to silence and then pauses, so the chant can go on when
 * protestors return. The source is set up at the first change with somebody in line, and let go in
 * OnDisable.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The chant of the protest line: louder the longer the line, up to the blocking threshold.</summary>
public class ProtestorAudioHandler : Component
{
    public const float FadeTime = 0.5f;

    public StationQueue? queue;
    public string? audioID;
    [NotContent] public AudioSource? _audio;

    private Action? _onQueueChanged;
    private StationQueue? _listened;

    protected override void OnEnable()
    {
        _onQueueChanged ??= OnQueueChanged;
        if (!queue.IsAlive()) return;
        _listened = queue;
        queue!.OnQueueChanged.AddListener(_onQueueChanged);
    }

    protected override void OnDisable()
    {
        if (_listened is not null && _onQueueChanged is not null) _listened.OnQueueChanged.RemoveListener(_onQueueChanged);
        _listened = null;
        if (_audio.IsAlive())
        {
            Tweens.Kill(_audio!);
            _audio!.Stop();
        }
        // With the field empty, the next change after enabling goes through the set-up again,
        // which finds the same component by GetComponent.
        _audio = null;
    }

    public void OnQueueChanged()
    {
        if (!queue.IsAlive()) return;
        var count = queue!.QueueCount;
        if (count <= 0)
        {
            if (_audio.IsAlive()) FadeTo(0f, pauseAtEnd: true);
            return;
        }
        var volume = Volume(count);
        if (!_audio.IsAlive())
        {
            _audio = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            _audio!.Clip = ControllerAudio.Clip(audioID);
            _audio.Loop = true;
            _audio.Volume = volume;
            _audio.Play();
            return;
        }
        if (!_audio!.IsPlaying)
        {
            _audio.UnPause();
            if (!_audio.IsPlaying) _audio.Play();
            // A chant that was paused or stopped starts from silence and is faded in below.
            _audio.Volume = 0f;
        }
        FadeTo(volume, pauseAtEnd: false);
    }

    /// <summary>1 without a threshold, else the share of the threshold the line fills.</summary>
    public float Volume(int count)
    {
        // With a threshold of 10, a line of 4 gives 0.4 and one of 15 is clamped to 1.
        var threshold = queue.IsAlive() && queue!.Station is { CurrentLevel: { } level } ? level.QueueThreshold : 0;
        return threshold > 0 ? Math.Clamp(count / (float)threshold, 0f, 1f) : 1f;
    }

    private void FadeTo(float volume, bool pauseAtEnd)
    {
        var source = _audio!;
        // The running fade is ended first, or two tweens would write to Volume at once.
        Tweens.Kill(source);
        var tween = Tweens.To(source, static a => a.Volume, static (a, v) => a.Volume = v, volume, FadeTime).SetId(source);
        if (pauseAtEnd) tween.OnComplete(() => { if (source.IsAlive()) source.Pause(); });
    }
}
