using Engine;

namespace Vantrel.Idle;

/// <summary>How the upgrade dialog shows one bought track.</summary>
public class UpgradablePropertyDef : GuidAsset
{
    public string? Title;
    public Sprite? Icon;
    public bool displayAsPercent;
    public bool displayInverted;
}
