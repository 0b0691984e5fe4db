using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>How a bill flies: its speed ramp, its random start and end tangents, and its position and scale over the flight.</summary>
public class WorldParticleDef : DataAsset
{
    public float SpeedInitial;
    public float Acceleration = 1f;
    public float SpeedMax = 3f;
    public float TangentStartLength = 1f;
    public Vector3 TangentStartDirectionMin = new(0f, 1f, 0f);
    public Vector3 TangentStartDirectionMax = new(0f, 1f, 0f);
    public float TangentEndLength = 1f;
    public Vector3 TangentEndDirectionMin = new(0f, 1f, 0f);
    public Vector3 TangentEndDirectionMax = new(0f, 1f, 0f);
    public Curve PositionCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve ScaleCurve = Curve.Constant(0f, 1f, 1f);
}
