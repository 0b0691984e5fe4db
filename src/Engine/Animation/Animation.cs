namespace Engine.Animation;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Scene;
using Engine.Time;

/// <summary>A simple clip player: named clips, a default clip, play, stop, rewind, sample and clip events.</summary>
public class Animation : Component
{
    public List<AnimationClip?> Clips = new();
    /// <summary>The clip <see cref="Play()"/> plays (and that starts on activation with <see cref="PlayAutomatically"/>).</summary>
    public AnimationClip? DefaultClip;
    public bool PlayAutomatically = true;

    private readonly Dictionary<string, AnimationState> _states = new();
    private readonly List<AnimationState> _order = new();
    private readonly List<AnimationEvent> _events = new();
    private PoseBindings? _pose;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            EnsureStates();
            return _states.GetValueOrDefault(name);
        }
    }

    public bool IsPlaying
    {
        get
        {
            EnsureStates();
            foreach (var s in _order)
                if (s.Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name]?.Enabled ?? false;

    /// <summary>Adds a clip under its name (replacing one of the same name).</summary>
    public void AddClip(AnimationClip clip)
    {
        if (!Clips.Contains(clip)) Clips.Add(clip);
        _order.Clear();
        _states.Clear();
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.Service<AnimationSystem>().Add(this);
        if (PlayAutomatically && DefaultClip is not null) Play();
    }

    protected internal override void OnDisable() => Runtime.Current.Service<AnimationSystem>().Remove(this);

    /// <summary>Plays the default clip.</summary>
    public bool Play() => DefaultClip is not null && Play(DefaultClip.Name);

    /// <summary>Plays a clip by name and stops the others; a clip already playing goes on, a finished one restarts.</summary>
    public bool Play(string name)
    {
        EnsureStates();
        if (!_states.TryGetValue(name, out var state))
        {
            Log.Warning($"Animation on {SceneObject.Name}: no clip named {name}", this);
            return false;
        }
        foreach (var s in _order)
            if (s != state && s.Enabled) { s.Enabled = false; s.Time = 0; }
        if (!state.Enabled) { state.Time = 0; state.First = true; }
        state.Enabled = true;
        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var s in _order) { s.Enabled = false; s.Time = 0; }
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s is null) return;
        s.Enabled = false;
        s.Time = 0;
    }

    public void Rewind()
    {
        EnsureStates();
        foreach (var s in _order) { s.Time = 0; s.First = true; }
    }

    public void Rewind(string name)
    {
        var s = this[name];
        if (s is null) return;
        s.Time = 0;
        s.First = true;
    }

    /// <summary>Writes the pose of the playing clips at their present times, now.</summary>
    public void Sample()
    {
        EnsureStates();
        _pose ??= new PoseBindings(Transform);
        foreach (var s in _order)
            if (s.Enabled) _pose.Accumulate(s.Clip, LocalTime(s), s.Weight);
        _pose.Apply();
    }

    internal void Tick(float dt)
    {
        EnsureStates();
        var any = false;
        foreach (var s in _order)
        {
            if (!s.Enabled) continue;
            any = true;
            var length = s.Length;
            var from = s.NormalizedTime;
            s.Time += dt * s.Speed;
            if (length > 0) s.Clip.CollectEvents(from, s.NormalizedTime, s.First, s.Loop, _events);
            s.First = false;
        }
        if (!any) return;
        Sample();
        foreach (var s in _order)
        {
            // A clip that played to its end stops there, holding its last pose.
            if (s.Enabled && !s.Loop && s.Time >= s.Length) { s.Enabled = false; s.Time = s.Length; }
        }
        for (var i = 0; i < _events.Count && !IsDestroyed; i++) AnimationEventDispatcher.Send(SceneObject, _events[i]);
        _events.Clear();
    }

    private static float LocalTime(AnimationState s)
    {
        var length = s.Length;
        if (length <= 0) return 0;
        if (!s.Loop) return Math.Clamp(s.Time, 0f, length);
        var t = s.Time % length;
        return t < 0 ? t + length : t;
    }

    private void EnsureStates()
    {
        if (_order.Count > 0 || (Clips.Count == 0 && DefaultClip is null)) return;
        if (DefaultClip is not null) AddState(DefaultClip);
        foreach (var clip in Clips)
            if (clip is not null) AddState(clip);
    }

    private void AddState(AnimationClip clip)
    {
        if (_states.ContainsKey(clip.Name)) return;
        var s = new AnimationState(clip);
        _states[clip.Name] = s;
        _order.Add(s);
    }
}
