using System.Numerics;

namespace Engine.Physics;

using Engine.Core;
using Engine.Scene;
using Engine.Time;

/// <summary>
/// A capsule moved by <see cref="Move"/>: it slides along solid colliders that are not dynamic bodies, climbs
/// ledges up to <see cref="StepOffset"/>, and reports <see cref="IsGrounded"/> when it stands on ground no steeper
/// than <see cref="SlopeLimit"/>. It is also a collider, so triggers see it.
/// </summary>
public class CharacterController : Collider
{
    private const int MaxPushes = 4;
    [Field] private float radius = 0.5f;
    [Field] private float height = 2f;
    [Field] private float stepOffset = 0.3f;
    [Field] private float slopeLimit = 45f;
    [Field] private float skinWidth = 0.02f;
    private readonly List<Collider> _scratch = new();

    public CharacterController() => Center = new Vector3(0f, 1f, 0f);

    public float Radius { get => radius; set { radius = MathF.Max(0.01f, value); ShapeChanged(); } }

    public float Height { get => height; set { height = MathF.Max(0.02f, value); ShapeChanged(); } }

    /// <summary>The highest ledge the capsule climbs while walking.</summary>
    public float StepOffset { get => stepOffset; set => stepOffset = MathF.Max(0f, value); }

    /// <summary>Steepest ground (degrees) that counts as floor.</summary>
    public float SlopeLimit { get => slopeLimit; set => slopeLimit = Math.Clamp(value, 0f, 90f); }

    /// <summary>How close ground must be to count as touched.</summary>
    public float SkinWidth { get => skinWidth; set => skinWidth = MathF.Max(0f, value); }

    /// <summary>Whether the last <see cref="Move"/> ended on ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The velocity of the last <see cref="Move"/> (what was achieved over the frame).</summary>
    public Vector3 Velocity { get; private set; }

    public override ColliderShape GetShape() => CapsuleCollider.CapsuleShape(Transform, Center, radius, height);

    /// <summary>Moves by <paramref name="delta"/>, sliding along what blocks it.</summary>
    public void Move(Vector3 delta)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(delta.X + delta.Y + delta.Z)) return;
        var t = Transform;
        var start = t.Position;
        var pos = start;
        var wasGrounded = IsGrounded;
        var grounded = false;
        var steps = Math.Clamp((int)MathF.Ceiling(delta.Length() / (GetShape().Radius * 0.5f)), 1, 32);
        var step = delta / steps;
        for (var i = 0; i < steps; i++)
        {
            pos = MoveStep(pos, step, wasGrounded || grounded, out var g);
            grounded |= g;
        }
        t.Position = pos;
        IsGrounded = grounded;
        var dt = Time.Delta;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
    }

    private Vector3 MoveStep(Vector3 pos, Vector3 d, bool canStep, out bool grounded)
    {
        var target = Resolve(pos + d, out grounded);
        var wanted = new Vector3(d.X, 0f, d.Z);
        var wantedLen = wanted.Length();
        if (!canStep || stepOffset <= 0f || wantedLen < 1e-5f) return target;
        var achieved = Vector3.Dot(target - pos, wanted / wantedLen);
        if (achieved >= wantedLen * 0.5f) return target;
        // Blocked: try over the top of a low ledge.
        var up = Resolve(pos + new Vector3(0f, stepOffset, 0f), out _);
        var across = Resolve(up + wanted, out _);
        var down = Resolve(across - new Vector3(0f, stepOffset + skinWidth, 0f), out var landed, settle: true);
        var gained = Vector3.Dot(down - pos, wanted / wantedLen);
        if (!landed || gained <= achieved + 1e-4f || down.Y - pos.Y > stepOffset + 1e-3f) return target;
        grounded = true;
        return down;
    }

    /// <summary>Pushes the capsule at <paramref name="pos"/> out of solid colliders (straight up when it settles onto a step).</summary>
    private Vector3 Resolve(Vector3 pos, out bool grounded, bool settle = false)
    {
        grounded = false;
        var world = PhysicsWorld.Ensure();
        var t = Transform;
        var offset = pos - t.Position;
        var shape = GetShape();
        var a = shape.PointA + offset;
        var b = shape.PointB + offset;
        var r = shape.Radius;
        var minFloor = MathF.Cos(slopeLimit * MathF.PI / 180f) - 1e-4f;
        var sweep = new Aabb(Vector3.Min(Vector3.Min(a, b), Vector3.Min(shape.PointA, shape.PointB)) - new Vector3(r + skinWidth),
            Vector3.Max(Vector3.Max(a, b), Vector3.Max(shape.PointA, shape.PointB)) + new Vector3(r + skinWidth));
        _scratch.Clear();
        world.Candidates(sweep, _scratch);
        var moved = Vector3.Zero;
        for (var pass = 0; pass < MaxPushes; pass++)
        {
            var any = false;
            for (var i = 0; i < _scratch.Count; i++)
            {
                var other = _scratch[i];
                if (!Blocks(world, other)) continue;
                if (!ShapeMath.RoundContact(a + moved, b + moved, r, other.GetShape(), skinWidth, out var n, out var depth, out _)) continue;
                if (n.Y >= minFloor || (settle && n.Y > 0.05f)) grounded = true;
                if (depth <= 1e-5f) continue;
                if (settle && n.Y > 0.05f)
                {
                    depth /= n.Y;
                    n = Vector3.UnitY;
                }
                // Walls do not lift the capsule: keep their push horizontal.
                else if (n.Y < minFloor && n.Y > 0f)
                {
                    var flat = new Vector3(n.X, 0f, n.Z);
                    if (flat.LengthSquared() > 1e-8f)
                    {
                        var fl = flat.Length();
                        n = flat / fl;
                        depth /= fl;
                    }
                }
                moved += n * depth;
                any = true;
            }
            if (!any) break;
        }
        _scratch.Clear();
        return pos + moved;
    }

    private bool Blocks(PhysicsWorld world, Collider other)
    {
        if (other == this || other.IsTrigger || other.Slot < 0 || other.SceneObject == SceneObject) return false;
        var body = world.BodyOf(other);
        if (body is not null && !body.IsKinematic) return false;
        return world.LayersCollide(Layer, other.Layer);
    }
}
