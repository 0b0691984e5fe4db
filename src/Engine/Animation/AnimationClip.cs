using System.Numerics;
using Newtonsoft.Json;

namespace Engine.Animation;

using Engine.Content;
using Engine.Core;
using Engine.Persistence;
using Engine.Time;

/// <summary>Keyframed tracks on objects of an animated hierarchy, a root-motion track and timed events.</summary>
public sealed class AnimationClip : EngineObject
{
    // Content fields of this type name a clip file under content/animation.
    static AnimationClip() =>
        NamedResources.Register<AnimationClip>("animation", new[] { AnimationLibrary.ClipExtension }, f => AnimationLibrary.LoadClip(f.FullPath, f.Error));

    /// <summary>Seconds; 0 takes the last key's time.</summary>
    public float Length;
    public bool Loop;
    public List<ClipTrack> Tracks = new();
    public List<AnimationEvent> Events = new();

    [JsonIgnore] private bool _prepared;
    [JsonIgnore] private ClipTrack? _rootPosition;
    [JsonIgnore] private ClipTrack? _rootRotation;

    /// <summary>Whether the clip carries a root-motion track.</summary>
    public bool HasRootMotion
    {
        get { Prepare(); return _rootPosition is not null || _rootRotation is not null; }
    }

    /// <summary>Sorts keys and events and finds the root tracks; runs on first use and after edits.</summary>
    public void Prepare(bool force = false)
    {
        if (_prepared && !force) return;
        _prepared = true;
        _rootPosition = _rootRotation = null;
        var last = 0f;
        foreach (var track in Tracks)
        {
            track.Prepare();
            if (track.Keys.Count > 0) last = MathF.Max(last, track.Keys[^1].T);
            if (track.Property == ClipProperty.RootPosition) _rootPosition ??= track;
            else if (track.Property == ClipProperty.RootRotation) _rootRotation ??= track;
        }
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        if (Length <= 0) Length = last;
    }

    /// <summary>The root position at a time (model space).</summary>
    public Vector3 RootPositionAt(float time)
    {
        Prepare();
        if (_rootPosition is null) return Vector3.Zero;
        var v = _rootPosition.Sample(time);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>The root rotation at a time (model space).</summary>
    public Quaternion RootRotationAt(float time)
    {
        Prepare();
        if (_rootRotation is null) return Quaternion.Identity;
        var v = _rootRotation.Sample(time);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Root motion between two normalised times (whole loops counted for looping playback), in model space.</summary>
    internal void RootDelta(float fromNormalized, float toNormalized, bool loop, out Vector3 delta, out Quaternion rotation)
    {
        delta = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (!HasRootMotion || Length <= 0 || toNormalized <= fromNormalized) return;
        if (!loop)
        {
            var a = Math.Clamp(fromNormalized, 0f, 1f) * Length;
            var b = Math.Clamp(toNormalized, 0f, 1f) * Length;
            delta = RootPositionAt(b) - RootPositionAt(a);
            rotation = Quaternion.Inverse(RootRotationAt(a)) * RootRotationAt(b);
            return;
        }
        var fromCycle = MathF.Floor(fromNormalized);
        var toCycle = MathF.Floor(toNormalized);
        var ta = (fromNormalized - fromCycle) * Length;
        var tb = (toNormalized - toCycle) * Length;
        if (fromCycle == toCycle)
        {
            delta = RootPositionAt(tb) - RootPositionAt(ta);
            rotation = Quaternion.Inverse(RootRotationAt(ta)) * RootRotationAt(tb);
            return;
        }
        // Crossing the loop point: to the end, whole cycles between, then from the start.
        var start = RootPositionAt(0);
        var end = RootPositionAt(Length);
        var whole = toCycle - fromCycle - 1;
        delta = end - RootPositionAt(ta) + (end - start) * whole + RootPositionAt(tb) - start;
        var rStart = RootRotationAt(0);
        var rEnd = RootRotationAt(Length);
        var cycle = Quaternion.Inverse(rStart) * rEnd;
        rotation = Quaternion.Inverse(RootRotationAt(ta)) * rEnd;
        for (var i = 0; i < whole && i < 8; i++) rotation *= cycle;
        rotation *= Quaternion.Inverse(rStart) * RootRotationAt(tb);
    }

    /// <summary>Adds the events between two normalised times, once for each loop passed.</summary>
    internal void CollectEvents(float fromNormalized, float toNormalized, bool includeFrom, bool loop, List<AnimationEvent> into)
    {
        Prepare();
        if (Events.Count == 0 || Length <= 0 || toNormalized < fromNormalized) return;
        if (!loop)
        {
            var a = Math.Clamp(fromNormalized, 0f, 1f) * Length;
            var b = Math.Clamp(toNormalized, 0f, 1f) * Length;
            if (b <= a && !(includeFrom && a == b)) return;
            foreach (var e in Events)
                if ((includeFrom ? e.Time >= a : e.Time > a) && e.Time <= b) into.Add(e);
            return;
        }
        var first = (int)MathF.Floor(fromNormalized);
        var last = (int)MathF.Floor(toNormalized);
        // A frame that skips many loops fires each event once per loop, up to a few loops.
        if (last - first > 8) first = last - 8;
        for (var k = first; k <= last; k++)
        {
            foreach (var e in Events)
            {
                var at = k + e.Time / Length;
                if ((includeFrom ? at >= fromNormalized : at > fromNormalized) && at <= toNormalized) into.Add(e);
            }
        }
    }
}
