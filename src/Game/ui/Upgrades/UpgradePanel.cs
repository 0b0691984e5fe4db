using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The rows of one tab of the upgrade dialog.</summary>
public class UpgradePanel : BaseBehaviour
{
    public enum UpgradeUIPanel
    {
        LEFT = 0,
        RIGHT = 1,
    }

    public Image? background;
    public RectTransform? Content;
    [NotContent] public readonly List<UpgradeItem> items = new();

    public void Init(UpgradeTab tab)
    {
        if (background is not null && tab.TabDefinition is { } record) background.Color = record.PanelColor;
    }

    /// <summary>Spawns a row under <see cref="Content"/> and lists it; none when the pool gives none.</summary>
    public T? AddItem<T>(string poolerKey) where T : UpgradeItem
    {
        var item = Pooler.Spawn<T>(poolerKey, Content ?? Transform);
        if (item is not null) items.Add(item);
        return item;
    }

    public void Destroy()
    {
        for (var i = 0; i < items.Count; i++)
            if (items[i].IsAlive()) items[i].Destroy();
        items.Clear();
    }

    public bool Exists(Predicate<UpgradeItem> match)
    {
        for (var i = 0; i < items.Count; i++)
            if (match(items[i])) return true;
        return false;
    }
}
