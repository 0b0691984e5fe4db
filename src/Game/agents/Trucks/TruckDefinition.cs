using Engine;

namespace Vantrel.Idle;

/// <summary>A kind of truck: its template (whose name is its pool key), the products it carries and its bubble icons. Never bought.</summary>
public class TruckDefinition : UpgradableDef
{
    public string? Id;
    public string? Title = "Truck";
    public SceneObject? Template;
    public AgentAI? AgentAI;
    public List<ProductDef> AllowedProducts = new();
    public AgentBubbleCollection? BubbleCollection;

    public override bool IsLocked => false;

    public override bool CanUpgradeWithAmount(int money) => false;
}
