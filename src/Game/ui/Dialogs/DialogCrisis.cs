/*
 * Fills the crisis dialog from a quest and takes it down again. Init writes the texts and icon,
 * adds up the products over the quest's orders, spawns pooled rows for them and for the rewards,
 * and then prepares the choice buttons. The base Init runs last, once the content is in place.
 * Destroy detaches the buttons and gives the rows back to the pool.
 */
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The crisis dialog: what the quest's guests will ask for, what it pays, and its choice buttons (each only closes it).</summary>
public class DialogCrisis : DialogBase
{
    public const string RequirementKey = "ResourceItem";
    public const string RewardKey = "ResourceRewardItem";

    /// <summary>
    /// Holds requirement rows and reward rows together, so Destroy can return them to the pool in
    /// one call.
    /// </summary>
    [NotContent] public List<ResourceItem> items = new();
    public Text? textTitle;
    public Text? textDescription;
    public RectTransform? RequirementsContent;
    public RectTransform? RewardsContent;
    public Image? popupIcon;
    public List<ButtonBase> buttonChoices = new();

    [NotContent] private QuestData? _questData;
    [NotContent] private Action<ButtonBase>? _onAccept;
    /// <summary>
    /// Scratch list for SumOrders: filled and emptied within one Init, and kept only so the list
    /// itself is reused.
    /// </summary>
    [NotContent] private readonly List<ProductItem> _sums = new();

    public QuestData? Quest => _questData;

    public void Init(QuestData quest)
    {
        _questData = quest;
        var def = quest.Def;
        if (textTitle is not null) textTitle.Value = def?.Title ?? "";
        if (textDescription is not null) textDescription.Value = def?.Description ?? "";
        if (popupIcon is not null)
        {
            popupIcon.Sprite = def?.dialogIcon;
            popupIcon.Enabled = def?.dialogIcon is not null;
        }

        SumOrders(quest.Orders);
        // A row that fails to spawn is left out and the rest still appear.
        for (var i = 0; i < _sums.Count; i++)
            if (Pooler.Spawn<ResourceItem>(RequirementKey, RequirementsContent) is { } entry)
                items.Add(entry.Init(_sums[i].Product, _sums[i].Count));
        _sums.Clear();

        if (def?.Rewards is { } rewards)
            for (var i = 0; i < rewards.Count; i++)
                if (rewards[i] is { } reward && Pooler.Spawn<ResourceItem>(RewardKey, RewardsContent) is { } entry)
                    items.Add(entry.Init(reward));

        _onAccept ??= OnAcceptClicked;
        // All buttons are hidden first because the dialog can have more buttons than the quest has
        // texts: with 3 buttons and 2 texts, the third stays hidden. Without texts none is shown.
        for (var i = 0; i < buttonChoices.Count; i++)
            if (buttonChoices[i] is { } button) button.SceneObject.SetActive(false);
        var texts = def?.dialogButtons;
        for (var i = 0; texts is not null && i < texts.Count && i < buttonChoices.Count; i++)
        {
            var button = buttonChoices[i];
            if (button is null) continue;
            if (button.Text is not null) button.Text.Value = texts[i] ?? "";
            button.SceneObject.SetActive(true);
            // Removing first keeps one subscription per button if Init runs again.
            button.OnClicked.RemoveListener(_onAccept);
            button.OnClicked.AddListener(_onAccept);
        }
        Init();
    }

    public void OnAcceptClicked(ButtonBase button) => Hide();

    public override void Destroy()
    {
        // Goes over all the buttons, not just those the last quest showed.
        if (_onAccept is not null)
            for (var i = 0; i < buttonChoices.Count; i++)
                buttonChoices[i]?.OnClicked.RemoveListener(_onAccept);
        Pooler.DestroyPoolable(items, true);
        _questData = null;
        base.Destroy();
    }

    // Per product, in the order each first appears across the orders.
    private void SumOrders(List<Order>? orders)
    {
        // Orders of A×2, B×1 and then A×3 give A×5, B×1. Null orders, null lines and lines without
        // a product are skipped.
        _sums.Clear();
        if (orders is null) return;
        for (var o = 0; o < orders.Count; o++)
        {
            var lines = orders[o]?.ProductsOrder;
            if (lines is null) continue;
            for (var l = 0; l < lines.Count; l++)
            {
                var line = lines[l];
                if (line?.Product is null) continue;
                var found = false;
                for (var s = 0; s < _sums.Count; s++)
                {
                    // Products match by identity, so two separate objects with equal content would
                    // get a row each.
                    if (!ReferenceEquals(_sums[s].Product, line.Product)) continue;
                    _sums[s].Count += line.Count;
                    found = true;
                    break;
                }
                // A new item is made instead of storing the order's own line, because later
                // matches add to its Count and would otherwise change the quest's order.
                if (!found) _sums.Add(new ProductItem { Product = line.Product, Count = line.Count });
            }
        }
    }
}
