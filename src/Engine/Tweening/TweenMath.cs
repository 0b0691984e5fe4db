using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

using Engine.Core;
using Engine.Maths;
using Engine.Runtime;

/// <summary>
/// Blending and adding of the tweenable value types without boxing: the type tests fold away when the JIT
/// specialises each value type.
/// </summary>
internal static class TweenMath
{
    /// <summary>True for the types tweens can blend.</summary>
    internal static bool Supports<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) ||
        typeof(T) == typeof(Color) || typeof(T) == typeof(Quaternion);

    /// <summary>a blended towards b by t, without clamping; rotations the short way round.</summary>
    internal static T Lerp<T>(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            float r = Mathx.LerpUnclamped(As<T, float>(a), As<T, float>(b), t);
            return As<float, T>(r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            Vector2 r = As<T, Vector2>(a) + (As<T, Vector2>(b) - As<T, Vector2>(a)) * t;
            return As<Vector2, T>(r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            Vector3 r = As<T, Vector3>(a) + (As<T, Vector3>(b) - As<T, Vector3>(a)) * t;
            return As<Vector3, T>(r);
        }
        if (typeof(T) == typeof(Color))
        {
            Color r = Color.LerpUnclamped(As<T, Color>(a), As<T, Color>(b), t);
            return As<Color, T>(r);
        }
        if (typeof(T) == typeof(Quaternion))
        {
            Quaternion r = Quat.SlerpUnclamped(As<T, Quaternion>(a), As<T, Quaternion>(b), t);
            return As<Quaternion, T>(r);
        }
        return t < 1f ? a : b;
    }

    /// <summary>a + b; for rotations, b applied after a.</summary>
    internal static T Add<T>(T a, T b)
    {
        if (typeof(T) == typeof(float)) return As<float, T>(As<T, float>(a) + As<T, float>(b));
        if (typeof(T) == typeof(Vector2)) return As<Vector2, T>(As<T, Vector2>(a) + As<T, Vector2>(b));
        if (typeof(T) == typeof(Vector3)) return As<Vector3, T>(As<T, Vector3>(a) + As<T, Vector3>(b));
        if (typeof(T) == typeof(Color))
        {
            Color x = As<T, Color>(a), y = As<T, Color>(b);
            return As<Color, T>(new Color(x.R + y.R, x.G + y.G, x.B + y.B, x.A + y.A));
        }
        if (typeof(T) == typeof(Quaternion)) return As<Quaternion, T>(As<T, Quaternion>(b) * As<T, Quaternion>(a));
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}
