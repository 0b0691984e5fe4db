/*
 * Advances dynamic rigid bodies against static and kinematic colliders. Step rebuilds the Attached
 * lists, wakes bodies whose transform was changed elsewhere, and hands the awake, non-kinematic
 * ones to Integrate. Integrate updates the velocities, then moves the body in sub-steps and calls
 * Collide after each one, which gathers contacts, pushes the body out, solves impulses and reports
 * to the contact tracker. The scratch, contact and corner buffers are shared between calls, so one
 * body is handled at a time. Velocities travel as ref locals and reach the body near the end of
 * Integrate.
 */
using System.Numerics;

namespace Engine.Physics;

using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// Moves dynamic bodies one fixed step: gravity, forces and drag, then sub-steps (so fast balls do not pass through
/// walls) that push the body out of solid colliders and apply bounce and friction impulses at the contacts.
/// </summary>
internal sealed class BodySolver
{
    private const int MaxSubsteps = 8;
    private const int Iterations = 6;

    private struct Contact
    {
        public Collider Mine;
        public Collider Other;
        public Vector3 Point;
        public Vector3 Normal;
        public float Depth;
        public float Bounce;
        public float NormalImpulse;
        public Vector3 FrictionImpulse;
    }

    private readonly PhysicsWorld _world;
    private readonly List<Collider> _scratch = new();
    private readonly List<Contact> _contacts = new();
    private readonly Vector3[] _corners = new Vector3[8];

    public BodySolver(PhysicsWorld world) => _world = world;

    public void Step(float dt)
    {
        var bodies = _world.Bodies;
        for (var i = 0; i < bodies.Count; i++) bodies[i].Attached.Clear();
        var moving = _world.MovingColliders;
        for (var i = 0; i < moving.Count; i++) _world.BodyOf(moving[i])?.Attached.Add(moving[i]);
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsActiveAndEnabled) continue;
            // A version other than the one recorded here means something else moved the body. The
            // test comes before the sleep check, so a moved sleeper is simulated in this same
            // step.
            if (body.Transform.Version != body.WrittenVersion) body.WakeUp();
            if (body.IsKinematic || body.IsSleeping)
            {
                body.WrittenVersion = body.Transform.Version;
                continue;
            }
            Integrate(body, dt);
        }
    }

    private void Integrate(Rigidbody body, float dt)
    {
        var t = body.Transform;
        var invM = 1f / body.Mass;
        var invI = body.InverseInertia();
        var v = body.Velocity;
        var w = body.AngularVelocity;
        if (body.UseGravity) v += _world.Gravity * dt;
        v += body.ForceSum * (invM * dt);
        w += body.TorqueSum * (invI * dt);
        body.ForceSum = Vector3.Zero;
        body.TorqueSum = Vector3.Zero;
        // Dividing by 1 + drag * dt shrinks the velocity without reversing it, however large a
        // positive drag is: drag 2 at dt 0.02 keeps 1 / 1.04, about 96%.
        v *= 1f / (1f + body.Drag * dt);
        w *= 1f / (1f + body.AngularDrag * dt);

        var size = SmallestSize(body, out var rollRadius);
        // A sub-step covers at most half the smallest size until the cap is reached: speed 10, dt
        // 0.02 and size 0.12 give 0.2 / 0.06 = 3.3, so 4 steps. The lower bound of 1 keeps a
        // resting body colliding.
        var steps = Math.Clamp((int)MathF.Ceiling(v.Length() * dt / (0.5f * size)), 1, MaxSubsteps);
        var h = dt / steps;
        for (var s = 0; s < steps; s++)
        {
            var rot = t.Rotation;
            // First-order rotation update with w in world space, hence the product on the left.
            // The sum is no longer of unit length, so it is normalized before use.
            var spin = new Quaternion(w * (0.5f * h), 0f) * rot;
            t.SetPositionAndRotation(t.Position + v * h, Quaternion.Normalize(rot + spin));
            Collide(body, ref v, ref w, invM, invI, h, rollRadius);
        }
        body.SetVelocities(v, w);
        // Recorded after the last move, so the solver's own writes do not wake the body in the
        // next Step.
        body.WrittenVersion = t.Version;

        if (v.Length() < Rigidbody.SleepSpeed && w.Length() < Rigidbody.SleepAngularSpeed)
        {
            body.SleepTimer += dt;
            // The tolerance absorbs rounding in the summed dt, which could otherwise delay sleep
            // by a step.
            if (body.SleepTimer >= Rigidbody.SleepDelay - 1e-5f) body.Sleep();
        }
        else body.SleepTimer = 0f;
    }

    /// <summary>
    /// Finds the thinnest extent of the non-trigger colliders, which sets the sub-step length, and
    /// the radius of the first round one, where zero turns rolling resistance off. With no usable
    /// size, or one below 0.01, it returns 0.05 so the division in Integrate stays bounded.
    /// </summary>
    private static float SmallestSize(Rigidbody body, out float rollRadius)
    {
        var size = float.MaxValue;
        rollRadius = 0f;
        for (var i = 0; i < body.Attached.Count; i++)
        {
            var c = body.Attached[i];
            if (c.IsTrigger) continue;
            var s = c.GetShape();
            if (s.IsRound)
            {
                size = MathF.Min(size, s.Radius);
                if (rollRadius == 0f) rollRadius = s.Radius;
            }
            else if (s.Kind == ShapeKind.Box)
                size = MathF.Min(size, MathF.Min(s.HalfExtents.X, MathF.Min(s.HalfExtents.Y, s.HalfExtents.Z)));
        }
        return size == float.MaxValue || size < 0.01f ? 0.05f : size;
    }

    private void Collide(Rigidbody body, ref Vector3 v, ref Vector3 w, float invM, float invI, float h, float rollRadius)
    {
        var bounds = body.BodyBounds().Expanded(0.05f);
        _scratch.Clear();
        _world.SolidCandidates(bounds, _scratch);
        _contacts.Clear();
        for (var i = 0; i < body.Attached.Count; i++)
        {
            var mine = body.Attached[i];
            if (mine.IsTrigger || mine.Slot < 0) continue;
            var shape = mine.GetShape();
            var mineBounds = shape.Bounds.Expanded(0.01f);
            for (var j = 0; j < _scratch.Count; j++)
            {
                var other = _scratch[j];
                if (other.IsTrigger || other.Slot < 0) continue;
                var ob = _world.BodyOf(other);
                // Other simulated bodies are passed over; what remains is static or kinematic and
                // receives no impulse from this solver.
                if (ob == body || (ob is not null && !ob.IsKinematic)) continue;
                if (!_world.LayersCollide(mine.Layer, other.Layer)) continue;
                if (!mineBounds.Intersects(other.Bounds)) continue;
                var oshape = other.GetShape();
                if (shape.IsRound) AddContact(mine, other, shape.PointA, shape.PointB, shape.Radius, oshape);
                else if (shape.Kind == ShapeKind.Box)
                {
                    // A box is tested as eight points of zero radius, so one lying flat on a floor
                    // can add four contacts.
                    Corners(shape);
                    for (var k = 0; k < 8; k++) AddContact(mine, other, _corners[k], _corners[k], 0f, oshape);
                }
            }
        }
        _scratch.Clear();
        if (_contacts.Count == 0) return;

        var t = body.Transform;
        var push = Vector3.Zero;
        for (var i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            // Counts what earlier pushes already cleared along this normal. Two floor contacts
            // 0.02 and 0.03 deep push 0.02, then 0.01, for 0.03 in total instead of 0.05.
            var need = c.Depth - Vector3.Dot(push, c.Normal);
            if (need > 0f) push += c.Normal * need;
        }
        if (push != Vector3.Zero) t.Position += push;
        // The transform position serves as the centre of mass for the lever arms below, so it is
        // read after the push.
        var com = t.Position;
        var restitution = body.Restitution;
        var friction = body.Friction;
        var vBefore = v;

        for (var i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            var vn = Vector3.Dot(v + Vector3.Cross(w, c.Point - com), c.Normal);
            // Bounce targets are fixed before any impulse changes the velocity. An approach at -4
            // with restitution 0.5 aims for +2 if it exceeds the threshold; slower contacts aim
            // for zero, which lets a body come to rest.
            c.Bounce = vn < -Rigidbody.BounceThreshold ? -restitution * vn : 0f;
            _contacts[i] = c;
        }
        // An impulse at one contact disturbs the velocity at the others, so the list is swept
        // several times to approach a common solution.
        for (var it = 0; it < Iterations; it++)
            for (var i = 0; i < _contacts.Count; i++)
            {
                var c = _contacts[i];
                var r = c.Point - com;
                var vn = Vector3.Dot(v + Vector3.Cross(w, r), c.Normal);
                var rn = Vector3.Cross(r, c.Normal);
                var kN = invM + invI * rn.LengthSquared();
                // The running total is clamped, not the change, so a later sweep may take back
                // part of an impulse while the contact still cannot pull. With kN = 1, vn = -4 and
                // Bounce = 2 the total becomes 6, and the next sweep adds nothing.
                var total = MathF.Max(0f, c.NormalImpulse + (c.Bounce - vn) / kN);
                var dj = total - c.NormalImpulse;
                c.NormalImpulse = total;
                v += c.Normal * (dj * invM);
                w += rn * (dj * invI);

                var vc = v + Vector3.Cross(w, r);
                var vt = vc - c.Normal * Vector3.Dot(vc, c.Normal);
                var len = vt.Length();
                if (len > 1e-6f)
                {
                    var dir = vt / len;
                    var rt = Vector3.Cross(r, dir);
                    var kT = invM + invI * rt.LengthSquared();
                    // This impulse would stop the sliding at the point. Its accumulated length is
                    // then capped at friction times the normal impulse, so the contact slips once
                    // the cap is reached.
                    var wanted = c.FrictionImpulse - dir * (len / kT);
                    var limit = friction * c.NormalImpulse;
                    if (wanted.Length() > limit) wanted = wanted.Length() > 1e-9f ? Vector3.Normalize(wanted) * limit : Vector3.Zero;
                    var change = wanted - c.FrictionImpulse;
                    c.FrictionImpulse = wanted;
                    v += change * invM;
                    w += Vector3.Cross(r, change) * invI;
                }
                _contacts[i] = c;
            }

        if (rollRadius > 0f) Roll(ref v, ref w, friction, h, rollRadius);
        for (var i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            // Runs once per contact in each sub-step, and the tracker merges repeats. Separation
            // is negative while overlapping, and vBefore is the linear velocity before this round
            // of impulses.
            _world.Contacts.ReportContact(c.Mine, body, c.Other, new ContactPoint(c.Point, c.Normal, -c.Depth), vBefore,
                c.Normal * c.NormalImpulse + c.FrictionImpulse);
        }
    }

    /// <summary>Rolling resistance: a round body on a floor loses speed and spin together.</summary>
    private void Roll(ref Vector3 v, ref Vector3 w, float friction, float h, float radius)
    {
        var floor = Vector3.Zero;
        // A normal with Y above 0.5 lies within 60 degrees of straight up; the last such contact
        // that carries load wins.
        for (var i = 0; i < _contacts.Count; i++)
            if (_contacts[i].Normal.Y > 0.5f && _contacts[i].NormalImpulse > 0f) floor = _contacts[i].Normal;
        if (floor == Vector3.Zero) return;
        // Speed loses slow and spin loses slow / radius, which preserves rolling without slipping
        // (speed = spin * radius). The Min calls stop both at zero instead of reversing them.
        var slow = friction * Rigidbody.RollingResistance * _world.Gravity.Length() * h;
        var vt = v - floor * Vector3.Dot(v, floor);
        var speed = vt.Length();
        if (speed > 0f) v -= vt * (MathF.Min(speed, slow) / speed);
        var spin = w.Length();
        if (spin > 0f) w -= w * (MathF.Min(spin, slow / radius) / spin);
    }

    private void AddContact(Collider mine, Collider other, Vector3 a, Vector3 b, float radius, in ColliderShape oshape)
    {
        if (!ShapeMath.RoundContact(a, b, radius, oshape, 0f, out var n, out var depth, out var p) || depth <= 0f) return;
        _contacts.Add(new Contact { Mine = mine, Other = other, Point = p, Normal = n, Depth = depth });
    }

    private void Corners(in ColliderShape box)
    {
        var he = box.HalfExtents;
        for (var k = 0; k < 8; k++)
        {
            // Bits 0, 1 and 2 of k choose the sign on X, Y and Z: k = 5 gives +X, -Y, +Z.
            var local = new Vector3((k & 1) == 0 ? -he.X : he.X, (k & 2) == 0 ? -he.Y : he.Y, (k & 4) == 0 ? -he.Z : he.Z);
            _corners[k] = box.Center + Vector3.Transform(local, box.Rotation);
        }
    }
}
