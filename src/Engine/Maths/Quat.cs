using System.Numerics;

namespace Engine.Maths;

using Engine.Scene;

/// <summary>
/// Rotation helpers for our frame (Y up, +Z forward, +X right). Angles are degrees.
/// Euler angles apply Z, then X, then Y: q = qY × qX × qZ; read-back is normalised to [0, 360).
/// </summary>
public static class Quat
{
    const float TinySquared = 1e-12f;

    /// <summary>The unit form of q; an all-zero or non-finite quaternion counts as the identity.</summary>
    public static Quaternion Normalized(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (!(lengthSquared > TinySquared) || !float.IsFinite(lengthSquared)) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    /// <summary>Same as <see cref="Normalized"/>: the rotation an authored or defaulted quaternion stands for.</summary>
    public static Quaternion Sanitize(Quaternion q) => Normalized(q);

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/>; a zero axis gives the identity.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float lengthSquared = axis.LengthSquared();
        if (!(lengthSquared > TinySquared)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lengthSquared), degrees * Mathx.Deg2Rad);
    }

    /// <summary>The rotation of Euler angles (degrees) applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) => EulerMath.FromEuler(x, y, z);

    /// <summary>The rotation of Euler angles (degrees) applied Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) => EulerMath.FromEuler(degrees);

    /// <summary>
    /// The Euler angles (degrees, each in [0, 360)) that <see cref="Euler(float, float, float)"/> turns back into q;
    /// the same read-back as <see cref="Transform.EulerAngles"/>. Looking straight up or down, roll folds into yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q) => EulerMath.ToEuler(q);

    /// <summary>
    /// The rotation whose +Z looks along <paramref name="forward"/> and whose +Y is as near <paramref name="up"/> as possible.
    /// A near-zero forward gives the identity. When up is parallel to forward, the up of the smallest turn from +Z is used.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => LookRotation(forward, up, Quaternion.Identity);

    /// <summary>The rotation looking along forward with world up (+Y); a near-zero forward gives the identity.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY, Quaternion.Identity);

    /// <summary>As <see cref="LookRotation(Vector3, Vector3)"/>, but a near-zero forward keeps <paramref name="fallback"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up, Quaternion fallback)
    {
        float lengthSquared = forward.LengthSquared();
        if (!(lengthSquared > TinySquared) || !float.IsFinite(lengthSquared)) return Normalized(fallback);
        Vector3 f = forward / MathF.Sqrt(lengthSquared);
        Vector3 r = Vector3.Cross(up, f);
        float rightSquared = r.LengthSquared();
        if (!(rightSquared > 1e-10f) || !float.IsFinite(rightSquared)) return FromToRotation(Vector3.UnitZ, f);
        r /= MathF.Sqrt(rightSquared);
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>The smallest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vec3.Normalized(from), b = Vec3.Normalized(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: half a turn about any perpendicular; prefer the vertical so flips stay upright.
            Vector3 axis = Vector3.Cross(Vector3.UnitY, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitX, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>The inverse rotation; an all-zero quaternion counts as the identity.</summary>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Conjugate(Normalized(q));

    /// <summary>The angle in degrees between two rotations, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Normalized(a), Normalized(b)));
        return dot >= 1f ? 0f : 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>Spherical interpolation the short way, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>Spherical interpolation the short way for any t (overshooting eases go past b).</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalized(a);
        b = Normalized(b);
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        // Nearly equal: a straight blend is exact enough and avoids dividing by a tiny sine.
        if (dot > 0.9995f) return Quaternion.Normalize(a + (b - a) * t);
        float theta = MathF.Acos(dot);
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= 0f || maxDegrees >= angle) return Normalized(to);
        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>The rotation whose local axes map onto the given orthonormal right, up and forward directions.</summary>
    static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float trace = r.X + u.Y + f.Z;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((u.Z - f.Y) / s, (f.X - r.Z) / s, (r.Y - u.X) / s, 0.25f * s);
        }
        else if (r.X > u.Y && r.X > f.Z)
        {
            float s = MathF.Sqrt(1f + r.X - u.Y - f.Z) * 2f;
            q = new Quaternion(0.25f * s, (u.X + r.Y) / s, (f.X + r.Z) / s, (u.Z - f.Y) / s);
        }
        else if (u.Y > f.Z)
        {
            float s = MathF.Sqrt(1f + u.Y - r.X - f.Z) * 2f;
            q = new Quaternion((u.X + r.Y) / s, 0.25f * s, (f.Y + u.Z) / s, (f.X - r.Z) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + f.Z - r.X - u.Y) * 2f;
            q = new Quaternion((f.X + r.Z) / s, (f.Y + u.Z) / s, 0.25f * s, (r.Y - u.X) / s);
        }
        return Quaternion.Normalize(q);
    }
}
