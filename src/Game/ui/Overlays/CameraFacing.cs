using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Turns world-space overlays to the camera's direction.</summary>
public static class CameraFacing
{
    /// <summary>
    /// Gives <paramref name="transform"/> the camera's forward direction; an overlay already facing that way is left
    /// alone, so a still bubble does not mark its rows' poses stale every frame.
    /// </summary>
    public static void Face(Transform transform, Camera camera)
    {
        var forward = camera.Transform.Forward;
        if (Vector3.DistanceSquared(transform.Forward, forward) < 1e-10f) return;
        transform.Forward = forward;
    }
}
