/*
 * Gathers the level changes of the listed upgrade assets into one event and answers whether a sum
 * of money can buy any of them. Init subscribes a single handler to each listed asset, and a
 * change in one of them then reaches OnUpgradeLevelsChanged without saying which asset moved.
 * Destroy undoes those subscriptions.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The world's upgrade dialog: its tabs and bought assets, relaying their level changes.</summary>
public class UpgradesCollection : DataAsset
{
    [Serializable]
    public struct Tab
    {
        public string? TabId;
        public string? Title;
        public Color PanelColor;
        public string? ItemTemplate;
    }

    [Serializable]
    public struct UpgradeTabs
    {
        public string? tabId;
        public string? ItemTemplateOverride;
        public UpgradableDef? UpgradableDef;
    }

    private readonly Engine.Events.GameEvent _onUpgradeLevelsChanged = new();
    public List<Tab> Tabs = new();
    public List<UpgradeTabs> Upgradables = new();

    private Action? _onLevelChanged;

    public Engine.Events.GameEvent OnUpgradeLevelsChanged => _onUpgradeLevelsChanged;

    public void Init()
    {
        // One delegate is kept so that adding and removing use the same instance.
        _onLevelChanged ??= OnLevelChanged;
        // Unsubscribing first lets Init run again without an asset notifying twice.
        Destroy();
        for (var i = 0; i < Upgradables.Count; i++)
            if (Upgradables[i].UpgradableDef is { } def) def.OnLevelChanged += _onLevelChanged;
    }

    public void Destroy()
    {
        // Nothing was subscribed before the first Init. The loop walks the list as it stands now,
        // so call this before taking entries out of it.
        if (_onLevelChanged is null || Upgradables is null) return;
        for (var i = 0; i < Upgradables.Count; i++)
            if (Upgradables[i].UpgradableDef is { } def) def.OnLevelChanged -= _onLevelChanged;
    }

    public void OnLevelChanged() => _onUpgradeLevelsChanged.Invoke();

    /// <summary>Whether the money buys some unlocked entry (of that tab only, when one is given).</summary>
    public bool CanUpgrade(int money, string? tabId)
    {
        if (Upgradables is null) return false;
        for (var i = 0; i < Upgradables.Count; i++)
        {
            var entry = Upgradables[i];
            // A null tabId searches all tabs; otherwise the match is exact, including case.
            if (tabId is not null && !string.Equals(entry.tabId, tabId, StringComparison.Ordinal)) continue;
            if (entry.UpgradableDef is { } def && def.CanUpgradeWithAmount(money) && !def.IsLocked) return true;
        }
        return false;
    }
}
