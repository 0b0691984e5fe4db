using Engine;

namespace Vantrel.Idle;

/// <summary>A trigger volume that switches to its own camera while something is inside, optionally fading the interface out.</summary>
public class CameraZone : Component
{
    /// <summary>How long the interface takes to fade out or in.</summary>
    public const float FadeTime = 0.3f;

    public VirtualCamera? cameraOverride;
    public bool OneTimeTrigger;
    public bool hideUI;
    [NotContent] public bool triggered;

    protected override void Awake()
    {
        if (cameraOverride.IsAlive()) cameraOverride!.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("CAMERA ZONE ENTERED " + SceneObject.Name + "," + other.SceneObject.Name, this);
        if (OneTimeTrigger && triggered) return;
        triggered = true;
        if (cameraOverride.IsAlive()) cameraOverride!.Enabled = true;
        if (hideUI) ControllerGame.UI?.Hide(FadeTime);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Log.Info("CAMERA ZONE EXITED " + SceneObject.Name + "," + other.SceneObject.Name, this);
        if (cameraOverride.IsAlive()) cameraOverride!.Enabled = false;
        if (hideUI) ControllerGame.UI?.Show(FadeTime);
    }

    /// <summary>Switches the zone's camera off; a hook for authored events.</summary>
    public void End()
    {
        if (cameraOverride.IsAlive()) cameraOverride!.Enabled = false;
    }
}
