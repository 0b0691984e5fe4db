using System.Numerics;

namespace Engine.Animation;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Scene;

/// <summary>
/// The mesh parts of a character bound to its bones by bone name: each part object is parented under its bone (keeping
/// its own local offset), so the backend draws the part's renderer with the bone's world matrix. Re-skinning swaps the
/// parts (and with them their materials) and binds the new ones by name to the skeleton already in the scene.
/// </summary>
public class SkinnedRenderer : Component
{
    /// <summary>The part objects, one per entry of <see cref="PartBones"/>.</summary>
    public List<SceneObject?> Parts = new();
    /// <summary>The bone name each part follows.</summary>
    public List<string> PartBones = new();
    /// <summary>Where bones are looked up; null takes this object.</summary>
    public Transform? RootBone;

    private readonly List<Transform?> _bones = new();

    /// <summary>The bone each part is bound to (null where no bone has the name), after <see cref="Bind"/>.</summary>
    public IReadOnlyList<Transform?> Bones => _bones;

    protected internal override void Awake() => Bind();

    /// <summary>Parents every part under the bone of its name; a missing bone leaves the part where it is, logged.</summary>
    public void Bind()
    {
        _bones.Clear();
        var root = RootBone ?? Transform;
        for (var i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var boneName = i < PartBones.Count ? PartBones[i] : "";
            var bone = string.IsNullOrEmpty(boneName) ? null : Skeleton.FindByName(root, boneName);
            _bones.Add(bone);
            if (!part.IsAlive()) continue;
            if (bone is null)
            {
                if (!string.IsNullOrEmpty(boneName)) Log.Warning($"{SceneObject.Name}: no bone {boneName} for part {part!.Name}", this);
                continue;
            }
            if (part!.Transform.Parent != bone) part.Transform.SetParent(bone, false);
        }
    }

    /// <summary>
    /// Re-skins from another renderer (a character's look): this renderer's parts are destroyed, copies of the source's
    /// parts are bound by bone name to the bones under <paramref name="boneRoot"/> (default <see cref="RootBone"/> or
    /// this object); a source bone name that is not found leaves that part unbound.
    /// </summary>
    public void UpdateSkin(SkinnedRenderer source, Transform? boneRoot = null)
    {
        for (var i = 0; i < Parts.Count; i++)
            if (Parts[i].IsAlive()) SceneObject.Destroy(Parts[i]);
        Parts.Clear();
        PartBones.Clear();
        if (boneRoot is not null) RootBone = boneRoot;
        for (var i = 0; i < source.Parts.Count; i++)
        {
            var original = source.Parts[i];
            if (!original.IsAlive()) continue;
            var t = original!.Transform;
            var pose = (t.LocalPosition, t.LocalRotation, t.LocalScale);
            var copy = SceneObject.Instantiate(original, Transform);
            copy.Name = original.Name;
            copy.Transform.SetLocalPositionAndRotation(pose.LocalPosition, pose.LocalRotation);
            copy.Transform.LocalScale = pose.LocalScale;
            Parts.Add(copy);
            PartBones.Add(i < source.PartBones.Count ? source.PartBones[i] : "");
        }
        Bind();
        GetComponentInParent<Animator>(true)?.Rebind();
    }

    /// <summary>World matrix of part i's bone (identity when unbound); parts carry their own offset below it.</summary>
    public Matrix4x4 BoneMatrix(int i) => i < _bones.Count && _bones[i].IsAlive() ? _bones[i]!.LocalToWorld : Matrix4x4.Identity;
}
