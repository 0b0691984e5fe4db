using Engine;
using Vantrel.Idle;

/// <summary>Base of the per-world controller, which the global controller releases when it goes.</summary>
public abstract class ControllerLocal : Component
{
    public abstract void Init(SaveData savedData);

    public abstract void Destroy();
}
