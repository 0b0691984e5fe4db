using System.Numerics;

namespace Engine.Curves;

using Engine.Content;
using Engine.Persistence;

/// <summary>A knot of a <see cref="SplineCurve"/>, in the spline's local space.</summary>
[Newtonsoft.Json.JsonConverter(typeof(SplineKnotJsonConverter))]
public struct SplineKnot
{
    static SplineKnot() => ContentReaders.Register<SplineKnot>(CurveContentReaders.ReadKnot);

    /// <summary>Where the curve passes.</summary>
    public Vector3 Position;

    /// <summary>Bezier handle before the knot, as an offset from <see cref="Position"/> (usually pointing backwards).</summary>
    public Vector3 TangentIn;

    /// <summary>Bezier handle after the knot, as an offset from <see cref="Position"/>.</summary>
    public Vector3 TangentOut;

    /// <summary>The up direction the curve leans to at this knot; zero means +Y.</summary>
    public Vector3 Up;

    /// <summary>A knot at a position, without handles, leaning to +Y.</summary>
    public SplineKnot(Vector3 position)
        : this(position, Vector3.Zero, Vector3.Zero)
    {
    }

    /// <summary>A knot with Bezier handles (offsets from the position), leaning to +Y.</summary>
    public SplineKnot(Vector3 position, Vector3 tangentIn, Vector3 tangentOut)
    {
        Position = position;
        TangentIn = tangentIn;
        TangentOut = tangentOut;
        Up = Vector3.Zero;
    }
}
