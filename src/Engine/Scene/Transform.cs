/*
 * Keeps each object's pose relative to its parent and works out the world pose only when it is
 * read. Setters store local values and mark the node and its descendants stale; world getters go
 * through Refresh, which pulls the parent's world values first and caches the result. World
 * setters convert their value into the parent's space and end in the local setters. The same class
 * holds the tree: a parent's Children list, or the scene's root list for parentless nodes, gives
 * sibling order, and SetParent keeps lists, scene, pose and activation in step.
 */
using System.Numerics;

namespace Engine.Scene;

using Engine.Diagnostics;
using Engine.Runtime;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order. Changes must go together with the child's _parent, since upward
    /// walks use that field and downward walks use this list.
    /// </summary>
    internal readonly List<Transform> Children = new();

    /// <summary>
    /// Starts true so that the first world read computes the cached values below. A clean node has
    /// only clean ancestors, because Refresh brings the parent up to date first.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Grows whenever this transform's world pose may have changed (renderers and physics cache on it).</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => Children.Count;

    public Transform GetChild(int index) => Children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = EulerMath.Sanitize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Angles are converted from the quaternion on each read and not stored, so 370 degrees need
    /// not read back as 370.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var r = EulerMath.Sanitize(value);
            // World rotation is parent * local, so the local part is inverse(parent) * world.
            LocalRotation = _parent is null ? r : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * r);
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get { Refresh(); return _worldToLocal; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY, Rotation);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = EulerMath.FromToRotation(Vector3.UnitX, value) ;
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = EulerMath.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>
    /// Writes both fields before one MarkDirty, so Version grows by one here, where the two
    /// separate setters would add two.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = EulerMath.Sanitize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>
    /// Directions are only rotated, so they keep their length; TransformVector also applies scale,
    /// and TransformPoint adds translation as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// <summary>Turns the forward axis toward a world point (keeps the rotation when the point is here).</summary>
    public void LookAt(Vector3 target, Vector3? up = null) =>
        Rotation = EulerMath.LookRotation(target - Position, up ?? Vector3.UnitY, Rotation);

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>
    /// A local delta is turned by the rotation but not scaled: 1 along Z moves one world unit even
    /// under a scale of 2.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        // The right-hand quaternion applies first, so q on the left turns about world axes and q
        // on the right turns about the object's own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public int SiblingIndex
    {
        get
        {
            var list = SiblingList();
            return list?.IndexOf(this) ?? 0;
        }
        set
        {
            var list = SiblingList();
            if (list is null) return;
            // The clamp uses the count before removal. With three siblings, int.MaxValue becomes
            // 2; after the removal two remain, so inserting at 2 appends.
            var index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
            SceneObject.NotifyHierarchyChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Null only for a parentless object without a scene; SiblingIndex then reads 0 and ignores
    /// writes.
    /// </summary>
    private List<Transform>? SiblingList() => _parent is not null ? _parent.Children : SceneObject.Scene?.RootTransforms;

    /// <summary>
    /// Counts a transform as a child of itself, which lets SetParent refuse both itself and its
    /// descendants as a new parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a "A/B/C" path of child names (direct children first).</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        // Walked segment by segment over the path itself: animators resolve every track of a new rig through here.
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            // Empty and "." segments stay on the current node, so "/A//B/" gives the same result
            // as "A/B".
            if (part.Length == 0 || part.SequenceEqual(".")) { }
            else if (part.SequenceEqual("..")) { t = t._parent; if (t is null) return null; }
            else
            {
                Transform? next = null;
                // The first child with the name wins, and there is no return to a later namesake
                // if the rest of the path fails under it.
                foreach (var c in t.Children)
                    if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
                if (next is null) return null;
                t = next;
            }
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Moves this object under a new parent (null: the scene root), keeping its world pose if asked.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot parent {SceneObject.Name} under its own descendant {parent.SceneObject.Name}");
            return;
        }
        // The world pose has to be read before detaching, as it is computed through the old
        // parent.
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var wasActive = SceneObject.ActiveInHierarchy;
        DetachFromParent();
        // Set before MoveToScene, which looks at Parent to decide whether the transform belongs in
        // the scene's root list.
        _parent = parent;
        if (parent is not null)
        {
            parent.Children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            var scene = SceneObject.Scene ?? Runtime.Current.Scenes.Active;
            // DetachFromParent has already taken this out of its old list, so clearing Scene
            // leaves MoveToScene only the adding to the root list and the passing of the scene to
            // the subtree.
            SceneObject.Scene = null;
            SceneObject.MoveToScene(scene);
        }
        if (keepWorld)
        {
            LocalPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            LocalRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            // Scale is divided per axis: world scale 6 under a parent of 2 gives local 3.
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.NotifyHierarchyChanged();
        // Runs last because the new state depends on the new parent and scene; the flag saved
        // before the move tells whether callbacks are due.
        SceneObject.RefreshActivation(wasActive);
    }

    /// <summary>
    /// A parent axis scaled to almost zero has no usable quotient, so the world value is kept as
    /// the local one: 6 over 0 gives 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// Leaves the transform in neither a child list nor a root list while Scene stays set, so the
    /// caller must attach it again.
    /// </summary>
    internal void DetachFromParent()
    {
        if (_parent is not null) _parent.Children.Remove(this);
        else SceneObject.Scene?.RootTransforms.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Only links the two nodes. The caller must pass a transform that is in no other list, and
    /// handles scene, activation and cycles itself.
    /// </summary>
    internal void AttachRaw(Transform? parent)
    {
        _parent = parent;
        parent?.Children.Add(this);
        MarkDirty();
    }

    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        // Descendants of a stale node are already stale, so the walk can stop here; Version has
        // still grown for this node.
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < Children.Count; i++) Children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Row-vector order: scale first, then rotation, then translation, and the parent's matrix
        // after that.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            // A per-axis product: parent (2,1,1) and local (3,1,1) give (6,1,1). Skew from a
            // rotated child under uneven scale shows only in the matrix.
            _lossyScale = _parent.LossyScale * _localScale;
        }
        // A zero scale on an axis leaves no inverse; with identity instead, InverseTransformPoint
        // returns its input unchanged.
        if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
        _dirty = false;
    }
}
