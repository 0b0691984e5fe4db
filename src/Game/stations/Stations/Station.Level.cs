/*
 * Moves the station to a level and answers whether it may be upgraded. SetLevel swaps the level
 * record, and with it the upgrade track, model, shelf, work area and marker, before it collects
 * bubbles, tells listeners and starts the production and service loops, so those work with the new
 * parts. Products pass from the old shelf to the new before the old model is destroyed. The
 * upgrade queries read the current record and marker.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

public partial class Station
{
    public void SetLevel(int level, bool hasUpgraded)
    {
        // Before initialisation the call is dropped whole, so the level number is not kept either.
        if (!inited) return;
        _level = level;
        var record = _stationDef?.GetLevel(level);
        if (record is null) Log.Warning(string.Format("{0}: No Current Level defined for level={1}", this, level), this);
        if (record is not null && !ReferenceEquals(record, CurrentLevel)) ChangeLevelRecord(record);
        CollectBubbles();
        OnStationLevelChanged.Invoke(Level, hasUpgraded);
        // Switches on a station whose level needs no activation; otherwise the present state
        // stays, on or off.
        IsActive = CurrentLevel is null || !CurrentLevel.ProcessActivationRequired || IsActive;
        TryToProduce();
        TryToProcess();
        TryToProcessWorker();
    }

    private void ChangeLevelRecord(StationLevel record)
    {
        // Must run before CurrentLevel changes, or the old track would keep calling this station.
        if (CurrentLevel?.Upgrades is { } oldTrack) oldTrack.OnLevelChanged -= OnUpgradeLevelChanged;
        CurrentLevel = record;
        if (record.Upgrades is { } track)
        {
            track.OnLevelChanged += OnUpgradeLevelChanged;
            SyncUpgradeLevels();
        }
        if (record.Model is null)
        {
            // Keeping the old model keeps its shelf and its products; a level without one is an authoring slip.
            Log.Warning(string.Format("{0}: level {1} has no model template", this, Level), this);
            return;
        }
        // The old model is looked up before the new one becomes a child, or the search could
        // return the new one.
        if (!Model.IsAlive()) Model = GetComponentInChildren<StationModel>(includeInactive: true);
        if (!Queue.IsAlive()) Queue = GetComponentInChildren<StationQueue>(includeInactive: true);
        var model = SceneObject.Instantiate(record.Model, Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Init();
        HandOverShelf(model.Shelf);
        AttachModelParts(model);
        if (Model.IsAlive() && Model != model)
        {
            // Detached so that later child searches, such as CollectBubbles, do not meet the old
            // model's parts.
            Model!.Transform.SetParent(null, false);
            SceneObject.Destroy(Model.SceneObject);
        }
        Model = model;
    }

    /// <summary>Takes the step indices of the current level's track, so the next purchase shows the right notice.</summary>
    internal void SyncUpgradeLevels()
    {
        if (CurrentLevel?.Upgrades is not { } track) return;
        _productionTimeLevel = track.ProductionTimeLevel;
        _capacityLevel = track.CapacityLevel;
    }

    /// <summary>
    /// The old shelf loses its listener before it is emptied, so the emptying does not reach
    /// OnShelfChanged; the new one is initialised before it is loaded.
    /// </summary>
    private void HandOverShelf(StationShelf? newShelf)
    {
        var oldShelf = Shelf;
        Shelf = newShelf;
        if (newShelf.IsAlive()) newShelf!.OnShelfChanged.AddListener(OnShelfChanged);
        if (!oldShelf.IsAlive())
        {
            if (newShelf.IsAlive()) newShelf!.Init();
            return;
        }
        oldShelf!.OnShelfChanged.RemoveListener(OnShelfChanged);
        if (!newShelf.IsAlive()) return;
        newShelf!.Init();
        newShelf.OnLoadStation(oldShelf.RemoveProducts(ControllerGame.Level?.ProductCollection?.ProductAny, HAND_OVER_MAX));
    }

    private void AttachModelParts(StationModel model)
    {
        WorkArea = model.GetComponentInChildren<StationWorkArea>(includeInactive: true);
        MarkerUpgrade = null;
        var marker = model.GetComponentInChildren<MarkerBase>(includeInactive: true);
        if (marker is null) return;
        marker.Init(this);
        marker.SceneObject.Name = SceneObject.Name + "_" + marker;
        MarkerUpgrade = marker as MarkerUpgrade;
    }

    private void CollectBubbles()
    {
        Bubbles.Clear();
        SceneObject.GetComponentsInChildren(Bubbles, includeInactive: true);
        for (var i = 0; i < Bubbles.Count; i++) Bubbles[i].Init();
        UpdateBubbles();
    }

    /// <summary>
    /// A required level of 0 or less locks nothing; with 5 required, player level 4 is locked out
    /// and 5 is not.
    /// </summary>
    public bool IsLocked()
    {
        var required = CurrentLevel?.RequiredXpLevel ?? 0;
        return required > 0 && PlayerLevel < required;
    }

    /// <summary>The experience level the player has reached, as the experience bar shows it; 0 before the first.</summary>
    private static int PlayerLevel => ControllerGame.UI?.ExperienceLevel?.Level?.Level ?? 0;

    public bool ShowUpgrade() => HasNextLevel && Requirement.AllPassed(CurrentLevel?.RequirementsUpgrade, ControllerGame.Level?.Stats, -1f, Requirement.EvaluatorSource.STATIONS);

    public bool CanUpgrade() => !IsLocked() && ShowUpgrade();

    /// <summary>
    /// -1 means no live marker, as opposed to 0 for nothing left to pay; a target of 100 with 40
    /// paid gives 60.
    /// </summary>
    public float MoneyLeftToUpgrade => MarkerUpgrade.IsAlive() ? MarkerUpgrade!.ProgressTarget - MarkerUpgrade.ProgressValue : -1f;

    public float GetUpgradeCostCollected() => MarkerUpgrade.IsAlive() ? MarkerUpgrade!.ProgressValue : 0f;
}
