using System.Numerics;
using Engine.Animation;
using Engine.Time;

namespace Vantrel.Tools.Animation;

/// <summary>A small fluent builder of keyframed clips for the content generator.</summary>
internal sealed class ClipWriter
{
    private readonly AnimationClip _clip;

    public ClipWriter(string name, float length, bool loop)
    {
        _clip = new AnimationClip { Name = name, Length = length, Loop = loop };
    }

    public AnimationClip Clip => _clip;

    /// <summary>A rotation track from (time, x, y, z) Euler keys in degrees.</summary>
    public ClipWriter Rotate(string path, params (float T, float X, float Y, float Z)[] keys)
    {
        var track = new ClipTrack { Path = path, Property = ClipProperty.LocalRotation };
        foreach (var k in keys) track.Keys.Add(new ClipKey(k.T, Round(k.X), Round(k.Y), Round(k.Z)));
        _clip.Tracks.Add(track);
        return this;
    }

    /// <summary>A rotation about X only (swing forward is negative, bend back positive).</summary>
    public ClipWriter Swing(string path, params (float T, float X)[] keys)
    {
        var list = new (float, float, float, float)[keys.Length];
        for (var i = 0; i < keys.Length; i++) list[i] = (keys[i].T, keys[i].X, 0, 0);
        return Rotate(path, list);
    }

    public ClipWriter Move(string path, params (float T, Vector3 P)[] keys)
    {
        var track = new ClipTrack { Path = path, Property = ClipProperty.LocalPosition };
        foreach (var k in keys) track.Keys.Add(new ClipKey(k.T, Round(k.P.X), Round(k.P.Y), Round(k.P.Z)));
        _clip.Tracks.Add(track);
        return this;
    }

    /// <summary>Root motion at a constant velocity over the clip.</summary>
    public ClipWriter RootVelocity(Vector3 unitsPerSecond)
    {
        var track = new ClipTrack { Property = ClipProperty.RootPosition };
        track.Keys.Add(new ClipKey(0, 0, 0, 0));
        var end = unitsPerSecond * _clip.Length;
        track.Keys.Add(new ClipKey(_clip.Length, Round(end.X), Round(end.Y), Round(end.Z)));
        _clip.Tracks.Add(track);
        return this;
    }

    public ClipWriter Event(float time, string function, string? argument = null)
    {
        _clip.Events.Add(new AnimationEvent { Time = time, Function = function, String = argument });
        return this;
    }

    /// <summary>A looping sine of amplitude about X: keys at each quarter of the cycle.</summary>
    public ClipWriter Oscillate(string path, float baseX, float amplitude, float phase = 0f, float cycles = 1f)
    {
        var steps = (int)(8 * cycles);
        var keys = new (float, float)[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = _clip.Length * i / steps;
            keys[i] = (t, baseX + amplitude * MathF.Sin((i / (float)steps * cycles + phase) * MathF.Tau));
        }
        return Swing(path, keys);
    }

    private static float Round(float v) => MathF.Round(v, 4);
}
