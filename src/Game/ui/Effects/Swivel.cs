using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Swings its object to and fro about an axis between two angles, the shorter way round.</summary>
public class Swivel : Component
{
    public float speed = 0.5f;
    public Vector3 axis = Vector3.UnitY;
    public Range range = new(-45f, 45f, true);

    protected override void Update() => Transform.LocalRotation = RotationAt(ControllerGame.GameTime);

    /// <summary>The swing's rotation at a game time.</summary>
    public Quaternion RotationAt(float time)
    {
        var t = Math.Clamp((MathF.Sin(time * speed) + 1f) / 2f, 0f, 1f);
        var d = range.max - range.min;
        d -= 360f * MathF.Floor(d / 360f);
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f) d -= 360f;
        var angle = range.min + d * t;
        var n = axis.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(axis);
        return Quaternion.CreateFromAxisAngle(n, angle * MathF.PI / 180f);
    }
}
