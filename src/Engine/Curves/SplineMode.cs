namespace Engine.Curves;

/// <summary>How a <see cref="SplineCurve"/> passes between its knots.</summary>
public enum SplineMode
{
    /// <summary>A smooth curve through every knot; the knots' tangents are ignored.</summary>
    CatmullRom,

    /// <summary>Cubic Bezier pieces shaped by each knot's authored in and out tangents.</summary>
    Bezier,

    /// <summary>Straight lines from knot to knot (roads with sharp bays).</summary>
    Linear,
}
