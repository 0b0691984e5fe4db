using System.Numerics;

namespace Engine.Cameras;

using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// Drives the main camera from the virtual cameras: the enabled one with the highest priority (the latest enabled among
/// equals) is active; a change blends position, rotation and field of view over the new camera's blend time with an
/// ease in-out. Put it on the object with the <see cref="Camera"/>.
/// </summary>
public class CameraDirector : Component
{
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>The virtual camera the director follows (the destination during a blend), or null.</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending { get; private set; }

    /// <summary>0..1 progress of the running blend (1 when not blending).</summary>
    public float BlendProgress => IsBlending && _blendDuration > 0 ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;

    protected internal override void OnEnable() => Runtime.Current.Service<CameraSystem>().Add(this);

    protected internal override void OnDisable() => Runtime.Current.Service<CameraSystem>().Remove(this);

    internal void Tick(VirtualCamera? best, float dt)
    {
        var camera = GetComponent<Camera>();
        if (best != ActiveCamera)
        {
            var first = ActiveCamera is null && !IsBlending;
            ActiveCamera = best;
            if (best is null) { IsBlending = false; return; }
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
            _fromFov = camera?.FieldOfView ?? best.FieldOfView;
            _blendElapsed = 0f;
            _blendDuration = first ? 0f : best.BlendTime;
            IsBlending = _blendDuration > 0f;
        }
        if (best is null) return;

        var w = 1f;
        if (IsBlending)
        {
            _blendElapsed += dt;
            var t = Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);
            w = t * t * (3f - 2f * t);
            if (_blendElapsed >= _blendDuration) { IsBlending = false; w = 1f; }
        }
        var target = best.Transform;
        Transform.Position = Vector3.Lerp(_fromPosition, target.Position, w);
        Transform.Rotation = Quaternion.Slerp(_fromRotation, target.Rotation, w);
        if (camera is not null) camera.FieldOfView = _fromFov + (best.FieldOfView - _fromFov) * w;
    }
}
