using System.Numerics;

namespace Engine.Maths;

/// <summary>The process-wide random source (seedable for tests).</summary>
public static class Rng
{
    private static System.Random _random = new();

    public static void Seed(int seed) => _random = new System.Random(seed);

    /// <summary>A whole number in [a, b); a when b &lt;= a.</summary>
    public static int Range(int a, int b) => b <= a ? a : _random.Next(a, b);

    /// <summary>A float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = _random.NextDouble() * Math.PI * 2;
            var r = Math.Sqrt(_random.NextDouble());
            return new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = _random.NextDouble() * 2 - 1;
            var angle = _random.NextDouble() * Math.PI * 2;
            var r = Math.Sqrt(1 - z * z);
            return new Vector3((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)), (float)z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * (float)Math.Cbrt(_random.NextDouble());
}
