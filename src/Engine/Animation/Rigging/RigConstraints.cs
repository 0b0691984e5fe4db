using System.Numerics;

namespace Engine.Animation;

using Engine.Core;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// Runs a character's constraint layers after the animator each frame, on top of the animated pose. Bones that the
/// animator did not write since the last frame are first put back to their pose without constraints, so weights never
/// add up frame over frame. Disabling it turns every layer off.
/// </summary>
public class RigConstraints : Component
{
    /// <summary>The layers in order; empty finds them among the children.</summary>
    public List<RigLayer> Layers = new();

    private readonly List<Transform> _bones = new();
    private readonly List<Quaternion> _base = new();
    private readonly List<Quaternion> _written = new();
    private bool _collected;

    protected internal override void OnEnable() => Runtime.Current.Service<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Runtime.Current.Service<AnimationSystem>().Remove(this);
        Restore();
    }

    /// <summary>Finds the layers, constraints and bones again.</summary>
    public void Refresh()
    {
        Restore();
        _bones.Clear();
        _base.Clear();
        _written.Clear();
        _collected = false;
        foreach (var l in Layers) l?.Refresh();
    }

    internal void Apply()
    {
        Collect();
        for (var i = 0; i < _bones.Count; i++)
        {
            var bone = _bones[i];
            if (!bone.IsAlive()) continue;
            if (bone.LocalRotation == _written[i]) bone.LocalRotation = _base[i];
            else _base[i] = bone.LocalRotation;
        }
        foreach (var layer in Layers)
        {
            if (!layer.IsAlive() || !layer.IsActiveAndEnabled) continue;
            var w = Math.Clamp(layer.Weight, 0f, 1f);
            if (w <= 0) continue;
            var constraints = layer.Constraints;
            for (var i = 0; i < constraints.Count; i++)
            {
                var c = constraints[i];
                if (!c.IsAlive() || !c.Enabled) continue;
                var cw = w * Math.Clamp(c.Weight, 0f, 1f);
                if (cw > 0) c.Apply(Transform, cw);
            }
        }
        for (var i = 0; i < _bones.Count; i++)
            if (_bones[i].IsAlive()) _written[i] = _bones[i].LocalRotation;
    }

    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        if (Layers.Count == 0) SceneObject.GetComponentsInChildren(Layers, true);
        var found = new List<Transform>();
        foreach (var layer in Layers)
        {
            if (!layer.IsAlive()) continue;
            foreach (var c in layer.Constraints) c.CollectBones(Transform, found);
        }
        foreach (var bone in found)
        {
            if (_bones.Contains(bone)) continue;
            _bones.Add(bone);
            _base.Add(bone.LocalRotation);
            _written.Add(bone.LocalRotation);
        }
    }

    private void Restore()
    {
        for (var i = 0; i < _bones.Count; i++)
        {
            var bone = _bones[i];
            if (bone.IsAlive() && bone.LocalRotation == _written[i]) bone.LocalRotation = _base[i];
            if (bone.IsAlive()) _written[i] = bone.LocalRotation;
        }
    }
}
