namespace Vantrel.Idle;

/// <summary>The side button that opens the upgrade dialog.</summary>
public class UpgradeButton : ButtonSideBase
{
    public UpgradesCollection? Collection { get; private set; }
    public ResourceDef? Cash { get; private set; }

    public void Init(UpgradesCollection? upgradesCollection, ResourceDef? cash)
    {
        Collection = upgradesCollection;
        Cash = cash;
    }

    public void Destroy()
    {
        Collection = null;
        Cash = null;
    }
}
