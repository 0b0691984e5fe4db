using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// Turns a walking speed into the value of the animator's "speed" blend that makes the blended clips' root motion
/// cover the same ground, so feet keep pace with the body whatever speed the clips were authored at.
/// </summary>
public sealed class AgentGait
{
    public const string SpeedParameter = "speed";

    private static readonly Dictionary<AnimatorController, AgentGait?> s_Gaits = new();

    private readonly AnimatorState _state;
    private readonly float[] _thresholds;
    private readonly float[] _lengths;
    private readonly float[] _strides;

    private AgentGait(AnimatorState state, float[] thresholds, float[] lengths, float[] strides)
    {
        _state = state;
        _thresholds = thresholds;
        _lengths = lengths;
        _strides = strides;
    }

    /// <summary>The gait of the controller's state that blends on "speed"; none when it has no such blend.</summary>
    public static AgentGait? Of(AnimatorController? controller)
    {
        if (controller is null) return null;
        if (s_Gaits.TryGetValue(controller, out var gait)) return gait;
        gait = Build(controller);
        s_Gaits[controller] = gait;
        return gait;
    }

    private static AgentGait? Build(AnimatorController controller)
    {
        foreach (var state in controller.States)
        {
            if (state.BlendParameter != SpeedParameter || state.Blend.Count == 0) continue;
            var children = new List<BlendChild>(state.Blend);
            children.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
            var n = children.Count;
            var thresholds = new float[n];
            var lengths = new float[n];
            var strides = new float[n];
            for (var i = 0; i < n; i++)
            {
                var clip = children[i].ClipAsset ?? AnimationLibrary.FindClip(children[i].Clip);
                thresholds[i] = children[i].Threshold;
                if (clip is null)
                {
                    lengths[i] = 1f;
                    continue;
                }
                clip.Prepare();
                lengths[i] = MathF.Max(1e-4f, clip.Length);
                var move = clip.RootPositionAt(clip.Length) - clip.RootPositionAt(0f);
                strides[i] = new Vector2(move.X, move.Z).Length();
            }
            return new AgentGait(state, thresholds, lengths, strides);
        }
        return null;
    }

    /// <summary>How fast the blend's root motion moves at a parameter value, at the state's playback rate 1.</summary>
    public float GroundSpeedAt(float parameter)
    {
        var n = _thresholds.Length;
        if (parameter <= _thresholds[0]) return _strides[0] / _lengths[0];
        if (parameter >= _thresholds[n - 1]) return _strides[n - 1] / _lengths[n - 1];
        for (var i = 0; i < n - 1; i++)
        {
            var a = _thresholds[i];
            var b = _thresholds[i + 1];
            if (parameter > b) continue;
            var t = b - a <= 1e-6f ? 1f : (parameter - a) / (b - a);
            // A blend's length is the weighted length of its clips, and so is its stride.
            var stride = (1 - t) * _strides[i] + t * _strides[i + 1];
            var length = (1 - t) * _lengths[i] + t * _lengths[i + 1];
            return stride / length;
        }
        return _strides[n - 1] / _lengths[n - 1];
    }

    /// <summary>The playback rate of the blend on this animator (its speed, speed parameter and the animator's speed).</summary>
    public float PlaybackRate(Animator animator)
    {
        var rate = _state.Speed * animator.Speed;
        if (!string.IsNullOrEmpty(_state.SpeedParameter)) rate *= animator.GetFloat(_state.SpeedParameter);
        return rate;
    }

    /// <summary>The "speed" value at which the blend, played on this animator, covers <paramref name="groundSpeed"/>.</summary>
    public float Parameter(Animator animator, float groundSpeed)
    {
        var n = _thresholds.Length;
        var rate = PlaybackRate(animator);
        if (groundSpeed <= 0f || rate <= 1e-4f) return _thresholds[0];
        var target = groundSpeed / rate;
        for (var i = 0; i < n - 1; i++)
        {
            var ga = _strides[i] / _lengths[i];
            var gb = _strides[i + 1] / _lengths[i + 1];
            if (target > gb || gb <= ga) continue;
            if (target <= ga) return _thresholds[i];
            // Solve target = mix(stride) / mix(length) for the blend weight t.
            var denominator = target * (_lengths[i + 1] - _lengths[i]) - (_strides[i + 1] - _strides[i]);
            var t = MathF.Abs(denominator) < 1e-6f ? 0f : (_strides[i] - target * _lengths[i]) / denominator;
            return _thresholds[i] + Math.Clamp(t, 0f, 1f) * (_thresholds[i + 1] - _thresholds[i]);
        }
        return _thresholds[n - 1];
    }
}
