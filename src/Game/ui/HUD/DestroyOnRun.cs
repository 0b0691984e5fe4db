using Engine;

namespace Vantrel.Idle;

/// <summary>Marks an object that exists only while authoring: it removes itself when the game creates it.</summary>
public class DestroyOnRun : Component
{
    protected override void Awake() => SceneObject.Destroy(SceneObject);
}
