/*
 * Tracks where one animator state is in its playback and how strongly each of its clips counts.
 * Start sets the state and offset and works out weights, length and speed at once, so they can be
 * read before the first tick. Each Advance then refreshes those values from the animator's
 * parameters and moves the normalised time on. LocalTime and RootDelta read the result, RootDelta
 * covering the span from PreviousTime to Time. Refresh needs a state, so Advance must not be
 * called before Start or after Stop.
 */
using System.Numerics;

namespace Engine.Animation;

using Engine.Time;

/// <summary>One playing state of an animator: its time and, for a blend, the children's weights this tick.</summary>
internal sealed class StatePlayback
{
    /// <summary>
    /// Grown when needed but not shrunk, so it can be longer than the current blend; only the first
    /// Blend.Count entries mean anything.
    /// </summary>
    private float[] _weights = Array.Empty<float>();

    public int Index = -1;
    public AnimatorState? State;
    /// <summary>Normalised time, whole loops in the integer part.</summary>
    public float Time;
    public float PreviousTime;
    /// <summary>The first tick includes events at the very start.</summary>
    public bool First;
    public float Length = 1f;
    public float Speed = 1f;

    public bool IsPlaying => State is not null;

    public bool Loop => State?.Loop ?? Motion(0)?.Loop ?? false;

    public void Start(int index, AnimatorState state, float offset, Animator animator)
    {
        Index = index;
        State = state;
        Time = PreviousTime = offset;
        First = true;
        if (_weights.Length < state.Blend.Count) _weights = new float[state.Blend.Count];
        Refresh(animator);
    }

    /// <summary>
    /// Time, Length, Speed and the weights keep their last values; only the state and its index are
    /// cleared.
    /// </summary>
    public void Stop()
    {
        Index = -1;
        State = null;
    }

    public void CopyFrom(StatePlayback other)
    {
        Index = other.Index;
        State = other.State;
        Time = other.Time;
        PreviousTime = other.PreviousTime;
        First = other.First;
        Length = other.Length;
        Speed = other.Speed;
        // The weights are copied into an array of this object's own, so a later refresh of either
        // playback leaves the other's weights alone.
        if (_weights.Length < other._weights.Length) _weights = new float[other._weights.Length];
        Array.Copy(other._weights, _weights, other._weights.Length);
    }

    public int MotionCount => State is null ? 0 : State.IsBlend ? State.Blend.Count : 1;

    public AnimationClip? Motion(int i) => State is null ? null : State.IsBlend ? State.Blend[i].ClipAsset : State.ClipAsset;

    public float MotionWeight(int i) => State is { IsBlend: true } ? _weights[i] : 1f;

    /// <summary>The child of a blend with the most weight (events come from it alone).</summary>
    public int DominantMotion
    {
        get
        {
            var best = 0;
            // The strict comparison lets the lower index win a tie.
            for (var i = 1; i < MotionCount; i++)
                if (MotionWeight(i) > MotionWeight(best)) best = i;
            return best;
        }
    }

    /// <summary>Works out blend weights, length and speed, then moves the time on by a tick.</summary>
    public void Advance(Animator animator, float dt)
    {
        Refresh(animator);
        PreviousTime = Time;
        // Seconds become a share of the length: 0.5 s at speed 1 in a 2 s state adds 0.25. The
        // floor on the length avoids a division by zero.
        Time += dt * Speed / (Length > 1e-6f ? Length : 1e-6f);
    }

    private void Refresh(Animator animator)
    {
        var state = State!;
        if (state.IsBlend) ComputeBlend(animator.GetFloat(state.BlendParameter ?? ""));
        Length = ComputeLength();
        Speed = state.Speed * (string.IsNullOrEmpty(state.SpeedParameter) ? 1f : animator.GetFloat(state.SpeedParameter)) * animator.Speed;
    }

    /// <summary>
    /// Sums clip lengths by weight: 1 s at 0.25 and 2 s at 0.75 give 1.75 s. Without any clip the
    /// length is 1.
    /// </summary>
    private float ComputeLength()
    {
        var length = 0f;
        var any = false;
        for (var i = 0; i < MotionCount; i++)
        {
            var clip = Motion(i);
            if (clip is null) continue;
            clip.Prepare();
            length += clip.Length * MotionWeight(i);
            any = true;
        }
        return any ? length : 1f;
    }

    /// <summary>
    /// Expects thresholds in ascending order and at least one child. Values beyond either end give
    /// that end child full weight; between thresholds 0 and 2, a value of 0.5 gives weights 0.75
    /// and 0.25.
    /// </summary>
    private void ComputeBlend(float value)
    {
        var children = State!.Blend;
        var n = children.Count;
        for (var i = 0; i < n; i++) _weights[i] = 0;
        if (value <= children[0].Threshold) { _weights[0] = 1; return; }
        if (value >= children[n - 1].Threshold) { _weights[n - 1] = 1; return; }
        for (var i = 0; i < n - 1; i++)
        {
            var a = children[i].Threshold;
            var b = children[i + 1].Threshold;
            if (value < a || value > b) continue;
            // Thresholds that practically coincide would divide by almost zero, so the upper child
            // takes all the weight.
            var t = b - a <= 1e-6f ? 1f : (value - a) / (b - a);
            _weights[i] = 1 - t;
            _weights[i + 1] = t;
            return;
        }
    }

    /// <summary>The local clip time of motion i for the current normalised time.</summary>
    public float LocalTime(int i)
    {
        var clip = Motion(i);
        if (clip is null) return 0;
        // A looping time of 2.25 becomes 0.25; without looping it holds at 1, the clip's end.
        var n = Loop ? Time - MathF.Floor(Time) : Math.Clamp(Time, 0f, 1f);
        return n * clip.Length;
    }

    public void RootDelta(out Vector3 delta, out Quaternion rotation)
    {
        delta = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var i = 0; i < MotionCount; i++)
        {
            var clip = Motion(i);
            var w = MotionWeight(i);
            if (clip is null || w <= 0 || !clip.HasRootMotion) continue;
            clip.RootDelta(PreviousTime, Time, Loop, out var d, out var r);
            delta += d * w;
            // Slerp from identity scales the clip's turn by its weight before it is combined with
            // the others.
            rotation = Quaternion.Slerp(Quaternion.Identity, r, w) * rotation;
        }
    }

    public AnimatorStateInfo Info => State is null
        ? default
        : new AnimatorStateInfo(State.Name, State.Hash, Time, Length, Speed, Loop);
}
