using System.Numerics;

namespace Engine.Rendering;

using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scene;

/// <summary>A perspective camera. The main camera (tag "MainCamera", else the first enabled one) is what the window shows.</summary>
public class Camera : Component
{
    // Per runtime: a static list would keep the cameras of an earlier (disposed) runtime as candidates for Main.
    private static List<Camera> All => Runtime.Current.Service<Registry>().Cameras;

    private sealed class Registry
    {
        public readonly List<Camera> Cameras = new();
    }

    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;
    public Color BackgroundColor = new(0.55f, 0.75f, 0.95f, 1f);
    public float Depth;

    /// <summary>The main camera, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in All)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The screen the camera draws to, in pixels (the window size).</summary>
    public static Vector2 ScreenSize => Input.ScreenSize;

    public float Aspect => ScreenSize.Y <= 0 ? 1f : ScreenSize.X / ScreenSize.Y;

    protected internal override void OnEnable() => All.Add(this);
    protected internal override void OnDisable() => All.Remove(this);

    /// <summary>View matrix of our left-handed frame (camera looks along its +Z).</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocal.WithoutScale(Transform);

    /// <summary>Projects a world point to screen pixels (origin bottom-left); z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var size = ScreenSize;
        if (local.Z <= 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = local.X * f / (local.Z * Aspect);
        var ndcY = local.Y * f / local.Z;
        return new Vector3((ndcX * 0.5f + 0.5f) * size.X, (ndcY * 0.5f + 0.5f) * size.Y, local.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        var ndcX = size.X <= 0 ? 0 : screen.X / size.X * 2f - 1f;
        var ndcY = size.Y <= 0 ? 0 : screen.Y / size.Y * 2f - 1f;
        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dirLocal = new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
        return new Ray(Transform.Position, Vector3.Transform(dirLocal, Transform.Rotation));
    }
}

internal static class MatrixExtensions
{
    public static Matrix4x4 WithoutScale(this Matrix4x4 _, Transform t) =>
        Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
}
