using System.Numerics;
using Engine;

namespace Vantrel.Utils;

public static partial class Utilities
{
    /// <summary>The world rotation of the parents up to (not including) <paramref name="upToParent"/>: the root-first product of their local rotations.</summary>
    public static Quaternion GetGlobalHierachyRotation(Engine.Scene.Transform? transform, Engine.Scene.Transform? upToParent)
    {
        var acc = Quaternion.Identity;
        if (transform is null) return acc;
        for (var p = transform.Parent; p is not null && p != upToParent; p = p.Parent) acc = p.LocalRotation * acc;
        return acc;
    }

    /// <summary>Sets the local rotation so that the transform's world rotation becomes <paramref name="rotation"/>.</summary>
    public static void SetGlobalRotation(Engine.Scene.Transform? transform, Quaternion rotation)
    {
        if (transform is null) return;
        var parents = GetGlobalHierachyRotation(transform, null);
        transform.LocalRotation = Quaternion.Inverse(parents) * rotation;
    }

    /// <summary>Keeps the object's tilt and roll and turns it about the vertical axis to the camera's heading.</summary>
    public static Quaternion RotateBillboardToCameraPlane(Quaternion cameraRotation, Quaternion currentObjectRotation)
    {
        var cam = EulerMath.ToEuler(cameraRotation);
        var obj = EulerMath.ToEuler(currentObjectRotation);
        return EulerMath.FromEuler(obj.X, cam.Y, obj.Z);
    }

    public static int Wrap(int value, int min, int max) => UtilMath.Wrap(value, min, max);

    public static bool Between(int value, int min, int max) => UtilMath.Between(value, min, max);

    public static bool Between(uint value, uint min, uint max) => UtilMath.Between(value, min, max);

    public static bool IsValid(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector2 Abs(Vector2 v) => Vector2.Abs(v);

    public static Vector2 DividedBy(Vector2 vector, Vector2 divisor) => vector / divisor;

    /// <summary>Where the ray from the rectangle's centre through <paramref name="pointOnRay"/> leaves the rectangle.</summary>
    public static Vector2 IntersectionWithRayFromCenter(UiRect rect, Vector2 pointOnRay)
    {
        var c = rect.Center;
        var d = pointOnRay - c;
        var tx = rect.Width / 2f / MathF.Abs(d.X);
        var ty = rect.Height / 2f / MathF.Abs(d.Y);
        if (tx < ty) return new Vector2(d.X > 0 ? rect.XMax : rect.X, c.Y + d.Y * tx);
        return new Vector2(c.X + d.X * ty, d.Y > 0 ? rect.YMax : rect.Y);
    }

    public static Vector2 Max(UiRect rect) => new(rect.XMax, rect.YMax);
}
