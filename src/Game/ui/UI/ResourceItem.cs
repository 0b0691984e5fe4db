/*
 * Fills a pooled row with a product's icon and a count, and lets go of the product when the row is
 * destroyed.
 */
using System.Globalization;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One product with a number, as the crisis dialog lists what is asked and what is paid.</summary>
public class ResourceItem : PoolableUI
{
    public Image? image;
    public Text? amount;

    public ProductDef? Product { get; private set; }

    public ResourceItem Init(ProductEntity entity) => Init(entity.Product, entity.Amount);

    public ResourceItem Init(ProductDef? product, int count)
    {
        Product = product;
        if (image is not null)
        {
            image.Sprite = product?.Icon;
            // A missing product or icon switches the image off, while the count is still written.
            image.Enabled = product?.Icon is not null;
        }
        if (amount is not null) amount.Value = count.ToString(CultureInfo.InvariantCulture);
        return this;
    }

    public override void Destroy()
    {
        if (image is not null) image.Sprite = null;
        Product = null;
        base.Destroy();
    }
}
