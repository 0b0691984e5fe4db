namespace Vantrel.Idle;

/// <summary>The side button that opens the world map once switching worlds is allowed.</summary>
public class WorldSelectButton : ButtonSideBase
{
    public UpgradesCollection? Collection { get; private set; }

    public void Init(UpgradesCollection? upgradesCollection) => Collection = upgradesCollection;

    public void Destroy() => Collection = null;
}
