using System.Globalization;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A pooled row of an agent's bubble: a product with the number still missing, or a single status icon.</summary>
public class AgentBubbleItem : PoolableUI
{
    public const float PopTime = 0.8f;

    public Text? textCount;
    public Image? icon;
    [NotContent] public ProductDef? product;

    // Products already reported without an icon, so a gap in the content costs one log line, not one per row.
    private static readonly HashSet<ProductDef> ReportedWithoutIcon = new(ReferenceEqualityComparer.Instance);

    [NotContent] private int _shownCount = int.MinValue;

    protected override void Awake()
    {
        base.Awake();
        // A row's count ("All", two digits) is first laid out when it comes up in play, behind the first product.
        textCount?.Reserve(3);
    }

    public AgentBubbleItem Init(Sprite? sprite, float showDelay)
    {
        product = null;
        _shownCount = int.MinValue;
        if (textCount is not null) textCount.Value = "";
        ShowIcon(sprite, showDelay);
        return this;
    }

    public AgentBubbleItem Init(ProductDef? product, int count, float showDelay)
    {
        this.product = product;
        if (product is not null && product.Icon is null && ReportedWithoutIcon.Add(product))
            Engine.Diagnostics.Log.Warning("Bubble row: product " + product.Name + " has no icon; its row shows the count only", this);
        ShowIcon(product?.Icon, showDelay);
        _shownCount = int.MinValue;
        SetCount(count);
        return this;
    }

    public void SetCount(int amount)
    {
        if (textCount is null || amount == _shownCount) return;
        _shownCount = amount;
        textCount.Value = amount < 0 ? "All" : CountText(amount);
    }

    // Counts tick down as guests are served: the small ones are written once and shared by every row.
    private static readonly string?[] Counts = new string?[100];
    private static CultureInfo? _countsCulture;

    private static string CountText(int amount)
    {
        if (amount >= Counts.Length) return amount.ToString(CultureInfo.CurrentCulture);
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _countsCulture))
        {
            Array.Clear(Counts);
            _countsCulture = culture;
        }
        return Counts[amount] ??= amount.ToString(culture);
    }

    private void ShowIcon(Sprite? sprite, float showDelay)
    {
        if (icon is null) return;
        icon.OverrideSprite = sprite;
        icon.Enabled = sprite is not null;
        var rect = icon.Transform;
        Tweens.Kill(rect);
        rect.LocalScale = Vector3.Zero;
        Tweens.Scale(rect, 1f, PopTime).SetEase(Ease.OutElastic).SetDelay(showDelay);
    }

    public override void Destroy()
    {
        if (icon is not null)
        {
            Tweens.Kill(icon.Transform);
            icon.OverrideSprite = null;
        }
        product = null;
        base.Destroy();
    }
}
