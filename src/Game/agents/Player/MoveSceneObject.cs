using Engine;

namespace Vantrel.Idle;

/// <summary>Keeps an object on another's pose every physics step.</summary>
public class MoveSceneObject : Component
{
    public Transform? Target;

    protected override void FixedUpdate()
    {
        if (!Target.IsAlive()) return;
        Transform.Position = Target!.Position;
        Transform.Rotation = Target.Rotation;
    }
}
