/*
 * Runs the side button for the world map. Init subscribes to the collection's level changes and
 * starts a polling routine on RoutineRunner, since Awake leaves the button's object inactive. The
 * routine ends by sliding the button in, either at once when worlds can already be switched or
 * after the requirement passes. The level subscription and the routine have separate teardowns,
 * Destroy and StopUnlock, and both Init and OnDestroy call the two of them.
 */
using System.Collections;
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// The side button that opens the world map. Hidden until its requirement passes; then switching worlds is allowed for
/// the rest of the game (saved), and the button slides in.
/// </summary>
public class WorldSelectButton : ButtonSideBase
{
    public const string SAVE_SOURCE = "world select button";
    public const float CHECK_INTERVAL = 0.5f;

    public BoolEvent OnNotificationShow = new();
    public Requirement? Requirement;
    private UpgradesCollection? _collection;
    private Action? _onLevelsChanged;
    private Routine? _unlock;
    private Action<DialogWorldSelector>? _initMap;

    public UpgradesCollection? Collection => _collection;

    protected override void Awake()
    {
        base.Awake();
        Hide(false);
    }

    public void Init(UpgradesCollection? collection)
    {
        Destroy();
        _collection = collection;
        if (collection is not null)
        {
            _onLevelsChanged ??= OnLevelsChanged;
            collection.OnUpgradeLevelsChanged.RemoveListener(_onLevelsChanged);
            collection.OnUpgradeLevelsChanged.AddListener(_onLevelsChanged);
        }
        StopUnlock();
        _unlock = RoutineRunner.Instance.Begin(DoButtonUpgradeUnlock());
    }

    private IEnumerator DoButtonUpgradeUnlock()
    {
        // With no requirement the button is shown, but CanSwitchWorlds is left as it was and
        // nothing is saved.
        if (Requirement is null)
        {
            Show(true);
            _unlock = null;
            yield break;
        }
        // When CanSwitchWorlds is already true the loop is skipped, so the requirement is not
        // evaluated and no second save is made.
        while (!ControllerGame.CanSwitchWorlds)
        {
            var level = ControllerGame.Level;
            if (Requirement.IsPassed(level?.Stats, ControllerGame.GameTime, Requirement.EvaluatorSource.TASKS))
            {
                // Set before Save, so the flag is already true when the save is made.
                ControllerGame.CanSwitchWorlds = true;
                ControllerGame.Save(SAVE_SOURCE);
                break;
            }
            yield return Wait.Pooled.Seconds(CHECK_INTERVAL);
        }
        Show(true);
        _unlock = null;
    }

    public void OnLevelsChanged() => UpdateNotificationIcon();

    /// <summary>
    /// The badge follows CanSwitchWorlds alone; the collection only decides when it is raised
    /// again, not its value.
    /// </summary>
    public void UpdateNotificationIcon() => OnNotificationShow.Invoke(ControllerGame.CanSwitchWorlds);

    /// <summary>A click opens the world map, unless one is open already.</summary>
    public override void OnClick()
    {
        // The base click comes first, so the haptic and the OnClicked listeners run before the map
        // is added.
        base.OnClick();
        _initMap ??= static map => map.Init();
        // The result may be null, and then there is nothing to show.
        var map = Controller.DialogView?.AddDialog(_initMap);
        map?.Show();
    }

    private void StopUnlock()
    {
        if (_unlock is not null && RoutineRunner.Instance.IsAlive()) RoutineRunner.Instance.Stop(_unlock);
        _unlock = null;
    }

    /// <summary>
    /// Drops the level subscription only; a running unlock wait goes on until StopUnlock is called.
    /// </summary>
    public void Destroy()
    {
        if (_collection is not null && _onLevelsChanged is not null) _collection.OnUpgradeLevelsChanged.RemoveListener(_onLevelsChanged);
        _collection = null;
    }

    protected override void OnDestroy()
    {
        StopUnlock();
        Destroy();
        base.OnDestroy();
    }
}
