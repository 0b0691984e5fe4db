namespace Vantrel.Idle;

/// <summary>The side button that opens the election's character choice anywhere in the world.</summary>
public class PlayerChangeButton : ButtonSideBase
{
    protected override void Awake()
    {
        base.Awake();
        Hide(false);
    }

    /// <summary>Bound in the template to the HUD's start.</summary>
    public void Init()
    {
        Log("INIT");
        Show(true);
    }

    public override void Click()
    {
        base.Click();
        ControllerGame.UI?.OpenPlayerChangeDialog();
    }
}
