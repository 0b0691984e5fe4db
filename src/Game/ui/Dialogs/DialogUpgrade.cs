/*
 * Builds the upgrade dialog from the level's upgrade collection and takes it apart again. Init
 * clones a hidden prototype tab and panel for each collection tab, fills the panel with rows, and
 * listens for level changes so the tabs' dots stay current. Show and Hide flip the animator flag,
 * then wait a fixed time in a routine before running the end step. Destroy undoes Init: it drops
 * the listener, rows, tabs and panels, so the next Init starts from an empty list.
 */
using System.Collections;
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The upgrade dialog: the world's upgrade collection as tabs, one panel of rows per tab, built afresh at every opening.</summary>
public class DialogUpgrade : DialogBase
{
    /// <summary>
    /// Seconds counted by the routine, not read from the animation, so a clip of another length
    /// needs this changed with it.
    /// </summary>
    public const float ShowTime = 0.5f;
    public const float HideTime = 0.3f;
    private static readonly int ShownId = Animator.StringToHash("shown");

    /// <summary>A tab and the panel it shows.</summary>
    public readonly record struct TabPanel(UpgradeTab Tab, UpgradePanel Panel);

    public string StateId = "dialog_upgrade";
    [NotContent] public readonly List<TabPanel> tabs = new();
    [NotContent] private Animator? animator;
    public UpgradeTab? ProtoTab;
    public UpgradePanel? ProtoPanel;

    [NotContent] private UpgradesCollection? _collection;
    [NotContent] private Action? _onLevelsChanged;

    public UpgradesCollection? Collection => _collection;

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>();
    }

    public override void Init()
    {
        SetSizeStretched();
        if (ProtoTab is not null) ProtoTab.SceneObject.SetActive(false);
        if (ProtoPanel is not null) ProtoPanel.SceneObject.SetActive(false);
        _collection = ControllerGame.Level?.UpgradesCollection;
        if (_collection is null || _collection.Tabs is not { Count: > 0 })
        {
            // Nothing to sell: the dialog goes straight back to its pool rather than opening empty.
            LogWarning("No upgrade collection with tabs in this world");
            // Cleared before Destroy, which would otherwise try to remove a listener that was not
            // added for this opening.
            _collection = null;
            Destroy();
            return;
        }
        // Kept in a field so that Destroy removes the same delegate that is added here.
        _onLevelsChanged ??= OnUgradesLevelChanged;
        _collection.OnUpgradeLevelsChanged.AddListener(_onLevelsChanged);
        for (var i = 0; i < _collection.Tabs.Count; i++) AddTab(_collection.Tabs[i]);
        // Panels are built hidden, so one tab has to be switched on for its rows to show. The list
        // is still empty here when a prototype is missing.
        if (tabs.Count > 0) tabs[0].Tab.Toggle!.IsOn = true;
        // Called once by hand, since the event only reports later changes.
        OnUgradesLevelChanged();
        base.Init();
    }

    private void AddTab(UpgradesCollection.Tab record)
    {
        if (ProtoTab is null || ProtoPanel is null) return;
        var tabObject = SceneObject.Instantiate(ProtoTab.SceneObject, ProtoTab.Transform.Parent);
        tabObject.SetActive(true);
        var panelObject = SceneObject.Instantiate(ProtoPanel.SceneObject, ProtoPanel.Transform.Parent);
        panelObject.SetActive(false);
        var tab = tabObject.GetComponent<UpgradeTab>()!;
        var panel = panelObject.GetComponent<UpgradePanel>()!;
        tab.Init(this, record, panel);
        panel.Init(tab);
        tabs.Add(new TabPanel(tab, panel));
        var upgradables = _collection!.Upgradables;
        for (var i = 0; i < upgradables.Count; i++)
        {
            var entry = upgradables[i];
            // Entries of all tabs share one list, so each tab scans the whole of it and keeps
            // exact, case-sensitive matches.
            if (!string.Equals(entry.tabId, record.TabId, StringComparison.Ordinal)) continue;
            if (entry.UpgradableDef is null)
            {
                LogWarning("An entry of the tab \"" + record.TabId + "\" names no upgradable");
                continue;
            }
            // An entry's own template wins over its tab's: with override "A" and tab template "B"
            // the key is "A"; with an empty override it is "B".
            var key = !string.IsNullOrEmpty(entry.ItemTemplateOverride) ? entry.ItemTemplateOverride : record.ItemTemplate;
            if (string.IsNullOrEmpty(key))
            {
                LogWarning("Spawn Prefab undefined");
                continue;
            }
            panel.AddItem<UpgradeItem>(key)?.Init(entry.UpgradableDef);
        }
    }

    public void OnToggleChanged(UpgradeTab tab, bool on)
    {
        if (tab.Panel is { } panel && panel.IsAlive()) panel.SceneObject.SetActive(on);
    }

    /// <summary>Every tab's dot: whether the cash buys something in it.</summary>
    public void OnUgradesLevelChanged()
    {
        // A missing level or cash counter counts as 0 money, so the dots are still refreshed
        // rather than left stale.
        var money = ControllerGame.Level?.ResourceCash?.AmountInt ?? 0;
        for (var i = 0; i < tabs.Count; i++)
        {
            var tab = tabs[i].Tab;
            if (tab.IsAlive()) tab.SetNotification(_collection is not null && _collection.CanUpgrade(money, tab.TabDefinition?.TabId));
        }
    }

    public override void OnMovedToFront()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
    }

    public override void OnMovedToBack()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
    }

    // The opening step activates the dialog, so its wait can only start after it.
    public override void Show()
    {
        OnShowStart();
        StartRoutine(ShowEndAfter());
    }

    public override void Hide()
    {
        // In any state but OPEN the call is dropped, leaving the animator flag alone and starting
        // no wait.
        if (State != DialogState.OPEN) return;
        OnHideStart();
        StartRoutine(HideEndAfter());
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        animator?.SetBool(ShownId, true);
    }

    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        // Destroy writes false under the same StateId, so that field must not change while the
        // dialog is open.
        ControllerGame.Level?.Stats.Set(Stats.StateType.DIALOG_OPEN, StateId, true);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        animator?.SetBool(ShownId, false);
    }

    private IEnumerator ShowEndAfter()
    {
        yield return Wait.Pooled.Seconds(ShowTime);
        OnShowEnd();
    }

    private IEnumerator HideEndAfter()
    {
        yield return Wait.Pooled.Seconds(HideTime);
        OnHideEnd();
    }

    public override void Destroy()
    {
        ControllerGame.Level?.Stats.Set(Stats.StateType.DIALOG_OPEN, StateId, false);
        if (_collection is not null && _onLevelsChanged is not null) _collection.OnUpgradeLevelsChanged.RemoveListener(_onLevelsChanged);
        _collection = null;
        for (var i = 0; i < tabs.Count; i++)
        {
            // Rows go back to their pool first: destroyed with their panel they would be made anew at every opening.
            if (tabs[i].Panel.IsAlive()) tabs[i].Panel.Destroy();
            if (tabs[i].Tab.IsAlive()) SceneObject.Destroy(tabs[i].Tab.SceneObject);
            if (tabs[i].Panel.IsAlive()) SceneObject.Destroy(tabs[i].Panel.SceneObject);
        }
        tabs.Clear();
        // OnMovedToBack may have left this at 0, and a reused dialog would then open invisible.
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        base.Destroy();
    }
}
