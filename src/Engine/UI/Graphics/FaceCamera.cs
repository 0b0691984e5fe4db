namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

/// <summary>Late in every frame, turns its object to look the way the camera looks (world-space labels and bubbles).</summary>
public class FaceCamera : Component
{
    [Field] private Camera? target;

    /// <summary>The camera to face; the main camera when unset.</summary>
    public Camera? Target { get => target; set => target = value; }

    protected internal override void LateUpdate()
    {
        var camera = target.IsAlive() ? target : Camera.Main;
        if (camera is null) return;
        Transform.Rotation = camera.Transform.Rotation;
    }
}
