/*
 * Turns a scene object into a task marker whose work is driven by its active state. It starts
 * switched off; Show stores the task and activates it, and OnEnable, which does nothing without a
 * task, then sets up the arrow and the guide. When the guide depends on money, a routine polls the
 * station's remaining price against the cash until the station is gone or Hide stops it, clears
 * the task and switches the object off again.
 */
using System.Collections;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// A marker in the world that a running task points at: it can pan the camera to itself, pops up its floating arrow
/// and shows a guide at the player's feet, optionally only while the player can pay the upgrade the task asks for.
/// </summary>
public class TaskObject : Component, ITaskObject
{
    public const float GUIDE_CHECK_INTERVAL = 1f;
    public const string NO_ARROW_LOG = "#Tasks# Task object \"{0}\" has no floating arrow among its children";

    public string? _id;
    public TaskGuideArrow? guide;
    public bool showGuide = true;
    public bool hideGuideIfNoMoneyToUpgrade;

    [NotContent] public TaskData? data;
    [NotContent] public Station? stationToUpgrade;

    public virtual string Id => _id ?? "";

    protected override void Awake()
    {
        if (guide.IsAlive()) guide!.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    public virtual void Show(TaskData taskData)
    {
        // Stored before activation, because OnEnable reads it and returns early while it is null.
        data = taskData;
        SceneObject.SetActive(true);
        if (taskData.Def is { PanToTaskObjectOnStart: true } def && ControllerGame.Tutorial is { } tutorial && tutorial.IsAlive())
            tutorial.SetFocus(Transform, -1f, -1f, def.PanCameraDistanceOverride);
    }

    protected override void OnEnable()
    {
        if (data is null) return;
        var arrow = SceneObject.GetComponentInChildren<Arrow>(includeInactive: true);
        if (arrow.IsAlive() && arrow!.SceneObject.ActiveSelf) arrow.Init(Transform.Position, null);
        else Log.Warning(string.Format(NO_ARROW_LOG, Id), this);
        if (!showGuide) return;
        if (!hideGuideIfNoMoneyToUpgrade)
        {
            ShowGuide();
            return;
        }
        stationToUpgrade = StationToUpgrade(data.Def?.RequirementsEnd);
        StartRoutine(Guide());
    }

    // The first station-level goal of the task, while that station is still below it.
    private static Station? StationToUpgrade(List<Requirement>? ends)
    {
        // Only the first station-level requirement counts: with a minimum of 5, level 3 returns
        // the station, while level 5 returns null even if a later requirement is unmet.
        if (ends is null) return null;
        for (var i = 0; i < ends.Count; i++)
        {
            if (ends[i] is not { Type: Requirement.RequirementType.STATION_LEVEL } requirement) continue;
            var station = ControllerGame.StationManager?.GetStation(requirement.Id);
            return station.IsAlive() && station!.Level < requirement.ValueRange.min ? station : null;
        }
        return null;
    }

    private IEnumerator Guide()
    {
        // Without a station to price, because there is no such goal or it is already met, the
        // guide shows unconditionally.
        if (!stationToUpgrade.IsAlive())
        {
            ShowGuide();
            yield break;
        }
        while (stationToUpgrade.IsAlive())
        {
            var left = stationToUpgrade!.MoneyLeftToUpgrade;
            var cash = ControllerGame.Level?.ResourceCash?.Amount ?? 0f;
            // With 50 left, 40 cash hides the guide and 50 shows it; a negative price hides it at
            // any cash, and a missing level counts as 0 cash.
            if (left < 0f || left > cash) HideGuide();
            else ShowGuide();
            yield return Wait.Pooled.Seconds(GUIDE_CHECK_INTERVAL);
        }
    }

    public virtual void Hide()
    {
        StopAllRoutines();
        data = null;
        stationToUpgrade = null;
        SceneObject.SetActive(false);
        var arrow = SceneObject.GetComponentInChildren<Arrow>(includeInactive: true);
        if (arrow.IsAlive()) arrow!.Destroy();
        HideGuide();
    }

    private void ShowGuide()
    {
        if (guide.IsAlive()) guide!.Show();
    }

    private void HideGuide()
    {
        if (guide.IsAlive()) guide!.Hide();
    }
}
