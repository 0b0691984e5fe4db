/*
 * Runs the side button for the upgrade dialog. Init binds it to an upgrades collection and a cash
 * resource, and a change in either one re-evaluates the badge through UpdateNotificationIcon. It
 * also starts a routine that polls DisplayRequirement and slides the button in once it passes.
 * Destroy undoes what Init set up, and Init calls it first, so Init can be repeated with another
 * collection or resource.
 */
using System.Collections;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The side button that opens the upgrade dialog: hidden until its requirement passes, with a badge while something can be bought.</summary>
public class UpgradeButton : ButtonSideBase
{
    private const float RequirementInterval = 0.5f;

    public BoolEvent OnNotificationShow = new();
    [NotContent] private UpgradesCollection? _collection;
    [NotContent] private ResourceDef? _resource;
    public Requirement? DisplayRequirement;

    [NotContent] private Action? _onLevelsChanged;
    [NotContent] private Action<bool, float>? _onCashChanged;
    [NotContent] private Routine? _unlock;

    public UpgradesCollection? Collection => _collection;
    public ResourceDef? Cash => _resource;

    protected override void Awake()
    {
        base.Awake();
        Hide(false);
    }

    public void Init(UpgradesCollection? collection, ResourceDef? resource)
    {
        Destroy();
        _collection = collection;
        _resource = resource;
        // Each handler is created once and kept in a field, so Destroy removes the same delegate
        // that was added here.
        _onLevelsChanged ??= UpdateNotificationIcon;
        _onCashChanged ??= OnCashChanged;
        _collection?.OnUpgradeLevelsChanged.AddListener(_onLevelsChanged);
        _resource?.OnChanged.AddListener(_onCashChanged);
        // The events report only later changes, so the badge's starting state has to be raised by
        // hand.
        UpdateNotificationIcon();
        // Awake has deactivated this button's own object, so the wait is run by RoutineRunner
        // rather than by the button.
        _unlock = RoutineRunner.Instance.Begin(DoButtonUpgradeUnlock());
    }

    /// <summary>Raises the badge event with whether the cash buys some step of any tab.</summary>
    public void UpdateNotificationIcon()
    {
        // Without a resource the check is made with 0 cash.
        var money = _resource?.AmountInt ?? 0;
        OnNotificationShow.Invoke(_collection is not null && _collection.CanUpgrade(money, null));
    }

    public override void Click()
    {
        ControllerGame.UI?.OpenUpgradeDialog();
        base.Click();
    }

    public void Destroy()
    {
        // The fields below are cleared only after the listeners are removed, because they are the
        // only way back to the objects subscribed to.
        if (_unlock is not null && RoutineRunner.Instance is { } runner) runner.Stop(_unlock);
        _unlock = null;
        if (_collection is not null && _onLevelsChanged is not null) _collection.OnUpgradeLevelsChanged.RemoveListener(_onLevelsChanged);
        if (_resource is not null && _onCashChanged is not null) _resource.OnChanged.RemoveListener(_onCashChanged);
        _collection = null;
        _resource = null;
    }

    protected override void OnDestroy()
    {
        Destroy();
        base.OnDestroy();
    }

    private void OnCashChanged(bool animate, float delay) => UpdateNotificationIcon();

    private IEnumerator DoButtonUpgradeUnlock()
    {
        if (!this.IsAlive()) yield break;
        if (DisplayRequirement is null)
        {
            Show(true);
            yield break;
        }
        while (!DisplayRequirement.IsPassed(ControllerGame.Level?.Stats, ControllerGame.GameTime, Requirement.EvaluatorSource.TASKS))
        {
            yield return Wait.Pooled.Seconds(RequirementInterval);
            // The button can be destroyed during the half-second wait, so it is checked again
            // before the requirement or Show is touched.
            if (!this.IsAlive()) yield break;
        }
        Show(true);
    }
}
