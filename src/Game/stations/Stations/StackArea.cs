/*
 * Sets both icons once, on waking, from the PLAYER bit of the level's drop and pick-up masks, then
 * turns them against the camera's forward axis in late update. With no station or level, the icons
 * keep the active state they already have.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The pick-up and drop icons of a stack: shown by the level's player permissions, turned to the camera.</summary>
public class StackArea : Component
{
    public SceneObject? iconDrop;
    public SceneObject? iconPick;
    private Camera? camMain;

    protected override void Awake()
    {
        camMain = Camera.Main;
        var level = GetComponentInParent<Station>(true)?.CurrentLevel;
        if (level is null) return;
        iconDrop?.SetActive(Allows(level.DropEnabledFor));
        iconPick?.SetActive(Allows(level.PickupEnabledFor));
    }

    private static bool Allows(AgentType mask) => ((int)mask & (int)AgentType.PLAYER) != 0;

    protected override void LateUpdate()
    {
        // Looks the camera up again once the cached one is gone.
        if (!camMain.IsAlive()) camMain = Camera.Main;
        if (!camMain.IsAlive()) return;
        var back = -camMain!.Transform.Forward;
        if (iconDrop.IsAlive()) iconDrop!.Transform.Forward = back;
        if (iconPick.IsAlive()) iconPick!.Transform.Forward = back;
    }
}
