using System.Numerics;
using Newtonsoft.Json;

namespace Engine.Animation;

using Engine.Core;
using Engine.Persistence;
using Engine.Scene;

/// <summary>A keyframed track on one object of the animated hierarchy, found by its path from the animator's object.</summary>
public sealed class ClipTrack
{
    /// <summary>"Hips/Spine/Chest"; empty for the animator's own object.</summary>
    public string Path = "";
    public ClipProperty Property;
    /// <summary>Component type name for <see cref="ClipProperty.Float"/> and <see cref="ClipProperty.Color"/> tracks.</summary>
    public string? Component;
    /// <summary>Field or property name (a dotted chain is allowed: "Material.Color").</summary>
    public string? Member;
    /// <summary>Keys hold their value until the next key instead of interpolating (always so for the active flag).</summary>
    public bool Step;
    public List<ClipKey> Keys = new();

    [JsonIgnore] private float[]? _times;
    [JsonIgnore] private Vector4[]? _values;
    [JsonIgnore] private string? _bindingKey;

    internal bool IsRotation => Property is ClipProperty.LocalRotation or ClipProperty.RootRotation;

    internal bool IsRoot => Property is ClipProperty.RootPosition or ClipProperty.RootRotation;

    /// <summary>Identifies what the track writes, so tracks of different clips blend into one slot.</summary>
    internal string BindingKey => _bindingKey ??= $"{Path}|{(int)Property}|{Component}|{Member}";

    internal void Prepare()
    {
        var count = Keys.Count;
        _times = new float[count];
        _values = new Vector4[count];
        Keys.Sort(static (a, b) => a.T.CompareTo(b.T));
        for (var i = 0; i < count; i++)
        {
            var k = Keys[i];
            _times[i] = k.T;
            _values[i] = ToValue(k.V);
        }
    }

    private Vector4 ToValue(float[] v)
    {
        float At(int i) => i < v.Length ? v[i] : 0f;
        if (IsRotation)
        {
            var q = EulerMath.FromEuler(At(0), At(1), At(2));
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Property switch
        {
            ClipProperty.LocalScale when v.Length == 1 => new Vector4(At(0), At(0), At(0), 0),
            ClipProperty.Color => new Vector4(At(0), At(1), At(2), v.Length > 3 ? v[3] : 1f),
            _ => new Vector4(At(0), At(1), At(2), At(3)),
        };
    }

    /// <summary>The value at a time in seconds (clamped to the first and last key); rotations as quaternions.</summary>
    internal Vector4 Sample(float time)
    {
        if (_times is null) Prepare();
        var times = _times!;
        var values = _values!;
        var n = times.Length;
        if (n == 0) return IsRotation ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        if (time <= times[0] || n == 1) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        var i = 1;
        while (times[i] < time) i++;
        var a = values[i - 1];
        if (Step || Property == ClipProperty.Active) return a;
        var b = values[i];
        var span = times[i] - times[i - 1];
        var t = span <= 0 ? 1f : (time - times[i - 1]) / span;
        if (!IsRotation) return Vector4.Lerp(a, b, t);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
