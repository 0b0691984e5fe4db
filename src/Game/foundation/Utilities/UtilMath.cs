/*
 * Converts between angular velocity and quaternion derivatives, integrates and smooths rotations,
 * and wraps or range-checks integers. Integration goes through the derivative, and both it and the
 * smoothing renormalise their result.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Utils;

/// <summary>Rotation arithmetic on quaternions and small whole-number helpers.</summary>
public static class UtilMath
{
    /// <summary>The time derivative of <paramref name="Current"/> under an angular velocity: ½ (ω, 0) × q.</summary>
    public static Quaternion AngVelToDeriv(Quaternion Current, Vector3 AngVel)
    {
        var (x, y, z, w) = (Current.X, Current.Y, Current.Z, Current.W);
        var (ax, ay, az) = (AngVel.X, AngVel.Y, AngVel.Z);
        return new Quaternion(
            0.5f * (w * ax + z * ay - y * az),
            0.5f * (w * ay + x * az - z * ax),
            0.5f * (w * az + y * ax - x * ay),
            0.5f * (-x * ax - y * ay - z * az));
    }

    /// <summary>
    /// Reverses AngVelToDeriv: twice the vector part of Deriv × Current⁻¹, with the scalar part
    /// dropped.
    /// </summary>
    public static Vector3 DerivToAngVel(Quaternion Current, Quaternion Deriv)
    {
        var i = Quaternion.Inverse(Current);
        var (dx, dy, dz, dw) = (Deriv.X, Deriv.Y, Deriv.Z, Deriv.W);
        return new Vector3(
            2f * (i.W * dx + i.X * dw + i.Z * dy - i.Y * dz),
            2f * (i.W * dy + i.Y * dw + i.X * dz - i.Z * dx),
            2f * (i.W * dz + i.Z * dw + i.Y * dx - i.X * dy));
    }

    /// <summary>
    /// Takes one straight step along the derivative, which lengthens the quaternion, hence the
    /// normalising. From identity with velocity (0, 0, 2) and step 0.1, the sum is (0, 0, 0.1, 1)
    /// before scaling.
    /// </summary>
    public static Quaternion IntegrateRotation(Quaternion Rotation, Vector3 AngularVelocity, float DeltaTime)
    {
        var d = AngVelToDeriv(Rotation, AngularVelocity);
        var q = new Quaternion(Rotation.X + d.X * DeltaTime, Rotation.Y + d.Y * DeltaTime, Rotation.Z + d.Z * DeltaTime,
            Rotation.W + d.W * DeltaTime);
        return Normalize4(q);
    }

    /// <summary>Critically damped smoothing of a rotation towards <paramref name="target"/> along the shorter arc.</summary>
    public static Quaternion SmoothDamp(Quaternion rot, Quaternion target, ref Quaternion deriv, float time)
    {
        var dt = Time.Delta;
        // q and −q are the same rotation, so the target's sign is flipped when the two point
        // apart; otherwise the components would travel the long way round.
        var s = Quaternion.Dot(rot, target) > 0f ? 1f : -1f;
        var vx = deriv.X;
        var vy = deriv.Y;
        var vz = deriv.Z;
        var vw = deriv.W;
        var r = new Quaternion(
            Mathx.SmoothDamp(rot.X, s * target.X, ref vx, time, float.PositiveInfinity, dt),
            Mathx.SmoothDamp(rot.Y, s * target.Y, ref vy, time, float.PositiveInfinity, dt),
            Mathx.SmoothDamp(rot.Z, s * target.Z, ref vz, time, float.PositiveInfinity, dt),
            Mathx.SmoothDamp(rot.W, s * target.W, ref vw, time, float.PositiveInfinity, dt));
        r = Normalize4(r);
        // The rate is measured from the normalised result, so the next call continues from the
        // movement really made. With no time passed, the damped velocities are kept to avoid
        // dividing by zero. Callers must hold on to this value between calls.
        deriv = dt > 0f
            ? new Quaternion((r.X - rot.X) / dt, (r.Y - rot.Y) / dt, (r.Z - rot.Z) / dt, (r.W - rot.W) / dt)
            : new Quaternion(vx, vy, vz, vw);
        return r;
    }

    /// <summary>Wraps into [min, max] with period max − min; min when the range is empty.</summary>
    public static int Wrap(int value, int min, int max)
    {
        if (max < min)
        {
            Log.Warning("Illegal min max values");
            return value;
        }
        // An empty period never reaches the range, so it collapses to min.
        if (max == min) return min;
        // Both ends count as inside, so the result depends on the side of approach: for 0 to 5, 7
        // gives 2, 10 stops at 5 and -5 stops at 0.
        var period = max - min;
        if (value < min)
        {
            while (value < min) value += period;
        }
        else
        {
            while (value > max) value -= period;
        }
        return value;
    }

    public static bool Between(int value, int min, int max) => min <= value && value <= max;

    public static bool Between(uint value, uint min, uint max) => min <= value && value <= max;

    private static Quaternion Normalize4(Quaternion q)
    {
        var length = q.Length();
        // A length near zero gives the all-zero quaternion, not identity, so the result is then no
        // valid rotation.
        return length <= 1e-5f ? new Quaternion(0, 0, 0, 0) : new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }
}
