using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The icon of one product a worker kind handles, in its upgrade row.</summary>
public class UpgradeItemProduct : PoolableUI
{
    public Image? icon;

    public ProductDef? Product { get; private set; }

    public UpgradeItemProduct Init(ProductDef product)
    {
        Product = product;
        if (icon is not null) icon.OverrideSprite = product.Icon;
        return this;
    }

    public override void Destroy()
    {
        Product = null;
        base.Destroy();
    }
}
