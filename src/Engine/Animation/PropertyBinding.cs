/*
 * Collects what the clips of one tick want to write to a single property, then blends that into
 * the live object. PoseBindings makes one binding per slot through Resolve and keeps it, so path
 * and member lookups are not repeated each tick. In a tick, Add runs for each contributing track,
 * then Apply writes the average and empties the sums for the next tick.
 */
using System.Numerics;

namespace Engine.Animation;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Scene;

/// <summary>One written property of an animated hierarchy: where it goes and what this tick's clips add to it.</summary>
internal sealed class PropertyBinding
{
    public ClipProperty Property;
    public Transform? Target;
    public Component? Component;
    public MemberAccessor? Accessor;
    public Vector4 Sum;
    public float Weight;

    /// <summary>
    /// Tested on every write, since the target can be destroyed after it was resolved.
    /// </summary>
    public bool IsValid => Property switch
    {
        ClipProperty.Float => Component.IsAlive() && Accessor?.SetFloat is not null,
        ClipProperty.Color => Component.IsAlive() && Accessor?.SetColor is not null,
        _ => Target.IsAlive(),
    };

    public static PropertyBinding Resolve(Transform root, ClipTrack track)
    {
        var binding = new PropertyBinding { Property = track.Property };
        var target = root.Find(track.Path);
        binding.Target = target;
        if (target is null)
        {
            // The binding is returned without a target and stays in its slot, so the warning does
            // not repeat each tick.
            Log.Warning($"Animation of {root.SceneObject.Name}: no object at path '{track.Path}'", root);
            return binding;
        }
        if (track.Property is ClipProperty.Float or ClipProperty.Color)
        {
            binding.Component = MemberAccessor.FindComponent(target.SceneObject, track.Component ?? "");
            if (binding.Component is not null && !string.IsNullOrEmpty(track.Member))
                binding.Accessor = MemberAccessor.For(binding.Component.GetType(), track.Member);
            // An accessor may hold only the float pair or only the colour pair, so the setter of
            // the track's own kind is tested.
            var usable = track.Property == ClipProperty.Float ? binding.Accessor?.SetFloat is not null : binding.Accessor?.SetColor is not null;
            if (binding.Component is null || !usable)
                Log.Warning($"Animation of {root.SceneObject.Name}: no {track.Property} member {track.Component}.{track.Member} at '{track.Path}'", root);
        }
        return binding;
    }

    public void Add(Vector4 value, float weight, bool rotation)
    {
        if (weight <= 0) return;
        // Quaternions q and -q are the same rotation: keep them on one side before summing.
        if (rotation && Weight > 0 && Vector4.Dot(Sum, value) < 0) value = -value;
        Sum += value * weight;
        Weight += weight;
    }

    /// <summary>Writes the blended value; a total weight under 1 keeps that share of the present value.</summary>
    public void Apply()
    {
        if (Weight <= 1e-6f) return;
        var w = MathF.Min(1f, Weight);
        // Dividing by the total makes this an average: 2 at weight 0.3 and 6 at 0.5 give 3.6 / 0.8
        // = 4.5, which then moves a present value of 0 by 0.8 to 3.6.
        var v = Sum / Weight;
        // Cleared before the validity test, so a dead target does not pile up sums.
        Sum = Vector4.Zero;
        Weight = 0;
        if (!IsValid) return;
        switch (Property)
        {
            case ClipProperty.LocalPosition:
                Target!.LocalPosition = Vector3.Lerp(Target.LocalPosition, new Vector3(v.X, v.Y, v.Z), w);
                break;
            case ClipProperty.LocalScale:
                Target!.LocalScale = Vector3.Lerp(Target.LocalScale, new Vector3(v.X, v.Y, v.Z), w);
                break;
            case ClipProperty.LocalRotation:
            {
                // A weighted sum of unit quaternions is generally not of unit length.
                var q = EulerMath.Sanitize(new Quaternion(v.X, v.Y, v.Z, v.W));
                Target!.LocalRotation = w >= 1f ? q : Quaternion.Slerp(Target.LocalRotation, q, w);
                break;
            }
            case ClipProperty.Active:
                // A flag cannot be partly set: below half the total weight it stays as it is,
                // otherwise the weighted majority decides.
                if (w >= 0.5f)
                {
                    var active = v.X >= 0.5f;
                    if (Target!.SceneObject.ActiveSelf != active) Target.SceneObject.SetActive(active);
                }
                break;
            case ClipProperty.Float:
            {
                var current = Accessor!.GetFloat!(Component!);
                Accessor.SetFloat!(Component!, current + (v.X - current) * w);
                break;
            }
            case ClipProperty.Color:
            {
                var target = new Color(v.X, v.Y, v.Z, v.W);
                // At full weight the present colour is not read.
                Accessor!.SetColor!(Component!, w >= 1f ? target : Color.LerpUnclamped(Accessor.GetColor!(Component!), target, w));
                break;
            }
        }
    }
}
