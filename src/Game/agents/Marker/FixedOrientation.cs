using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Keeps its object at one world rotation, whatever its parents do (the marker's price canvas).</summary>
public class FixedOrientation : Component
{
    public Vector3 rotation;

    protected override void Start() => Apply();

    public void Apply() => Transform.Rotation = EulerMath.FromEuler(rotation);
}
