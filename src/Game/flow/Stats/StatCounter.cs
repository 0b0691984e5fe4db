namespace Vantrel.Idle;

/// <summary>An integer counter that counter requirements read; its changes reach the world's missions.</summary>
public class StatCounter : GuidAsset
{
    public int Amount;

    public void Add(int amount)
    {
        Amount += amount;
        if (ControllerGame.Instance is null) return;
        ControllerGame.Level?.StatCounterChanged(this);
    }
}
