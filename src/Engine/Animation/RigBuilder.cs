/*
 * Turns a rig description into a live object hierarchy. Load reads the description from disk, and
 * Build creates the bones first, then the parts, and the constraint layers last. Parts and
 * constraints refer to bones by name, so the names in the description tie the three together. Bad
 * parent names and unknown constraint types are logged and the build goes on.
 */
using System.Numerics;

namespace Engine.Animation;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Rendering;
using Engine.Scene;

/// <summary>Builds a character object from a rig description: bones, a skeleton, bound parts and constraint layers.</summary>
public static class RigBuilder
{
    /// <summary>Reads a rig description from a JSON file (null, logged, when it cannot be read).</summary>
    public static RigDescription? Load(string path)
    {
        try { return Json.Deserialize<RigDescription>(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            Log.Error($"Cannot read rig {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Makes the rig's root object (with <see cref="Skeleton"/>, <see cref="SkinnedRenderer"/> and, with layers,
    /// <see cref="RigConstraints"/>); each part is an object with a <see cref="MeshRenderer"/> under its bone.
    /// </summary>
    public static SceneObject Build(RigDescription rig, Transform? parent = null)
    {
        var root = SceneObject.Create(rig.Name, parent);
        var skeleton = root.AddComponent<Skeleton>();
        var bones = new Dictionary<string, Transform>();
        foreach (var b in rig.Bones)
        {
            // Only bones already built are in the dictionary, so a parent listed after its child
            // counts as unknown.
            var parentBone = string.IsNullOrEmpty(b.Parent) ? root.Transform : bones.GetValueOrDefault(b.Parent);
            if (parentBone is null)
            {
                Log.Warning($"Rig {rig.Name}: bone {b.Name} names the unknown parent {b.Parent}; placed at the root");
                parentBone = root.Transform;
            }
            var bone = SceneObject.Create(b.Name, parentBone);
            bone.Transform.SetLocalPositionAndRotation(b.Position, EulerMath.FromEuler(b.Rotation));
            // With a repeated name the later bone replaces the earlier one here, and bones listed
            // after it attach to the later one.
            bones[b.Name] = bone.Transform;
            skeleton.Bones.Add(new SkeletonBone { Name = b.Name, Human = b.Human });
        }

        var skin = root.AddComponent<SkinnedRenderer>();
        foreach (var p in rig.Parts)
        {
            var part = SceneObject.Create(p.Name, root.Transform);
            // The part's pose is its offset from the bone, though it is created under the root;
            // the bone's name goes to the skin below.
            part.Transform.SetLocalPositionAndRotation(p.Position, EulerMath.FromEuler(p.Rotation));
            // The primitive capsule is two units tall; the others fit a unit box.
            part.Transform.LocalScale = p.Shape == PrimitiveType.Capsule ? new Vector3(p.Size.X, p.Size.Y / 2f, p.Size.Z) : p.Size;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Primitive(p.Shape == PrimitiveType.Custom ? PrimitiveType.Box : p.Shape);
            renderer.SharedMaterials = [MaterialCache.For(p.Color, Color.Black, "", Vector2.One, false)];
            // Parts and PartBones are filled in step, one entry each per part, so an index means
            // the same part in both lists; both must be complete before Bind.
            skin.Parts.Add(part);
            skin.PartBones.Add(p.Bone);
        }
        skin.Bind();

        if (rig.Layers.Count > 0) BuildLayers(rig, root);
        return root;
    }

    private static void BuildLayers(RigDescription rig, SceneObject root)
    {
        // Layers sit under their own child of the root, apart from the bones.
        var holder = SceneObject.Create("Rig", root.Transform);
        var host = root.AddComponent<RigConstraints>();
        foreach (var l in rig.Layers)
        {
            var layerObject = SceneObject.Create(l.Name, holder.Transform);
            var layer = layerObject.AddComponent<RigLayer>();
            layer.Weight = l.Weight;
            foreach (var c in l.Constraints) AddConstraint(rig, layerObject, c);
            host.Layers.Add(layer);
        }
        // Called once the layers are filled, so bones are collected from the finished constraints
        // on the next apply.
        host.Refresh();
    }

    private static void AddConstraint(RigDescription rig, SceneObject layer, RigConstraintDescription c)
    {
        // Type names must match exactly, including case; an unknown one adds no constraint, but
        // its layer stays.
        switch (c.Type)
        {
            case "RotationOffset":
            {
                var k = layer.AddComponent<RotationOffsetConstraint>();
                k.Bones.AddRange(c.Bones);
                k.Offsets.AddRange(c.Offsets);
                break;
            }
            case "ChainBend":
            {
                var k = layer.AddComponent<ChainBendConstraint>();
                // The names are copied into the component's own list, so a later change to it
                // leaves the description as it was.
                k.Bones.AddRange(c.Bones);
                k.Axis = c.Axis;
                // The angle is for the whole chain: 30 degrees over three bones turns each by 10
                // at full weight.
                k.Angle = c.Angle;
                break;
            }
            case "LookAt":
            {
                var k = layer.AddComponent<LookAtConstraint>();
                // An empty name in the description replaces the component's default of "Head", so
                // a look-at entry has to name its bone.
                k.Bone = c.Bone;
                k.AimAxis = c.AimAxis;
                k.MaxAngle = c.MaxAngle;
                k.TargetMainCamera = c.TargetMainCamera;
                break;
            }
            default:
                Log.Warning($"Rig {rig.Name}: unknown constraint type {c.Type} in layer {layer.Name}");
                break;
        }
    }
}
