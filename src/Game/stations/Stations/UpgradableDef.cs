using Engine;

namespace Vantrel.Idle;

/// <summary>Something bought in the upgrade dialog: knows whether it is locked, whether money buys its next step, and grants experience.</summary>
public abstract class UpgradableDef : GuidAsset
{
    /// <summary>Experience bought in the dialog counts after the same delay as a station upgrade's.</summary>
    public const float XpDelay = 1.5f;

    private readonly Engine.Events.GameEvent _onLevelChanged = new();

    /// <summary>Raised by a purchase or an index setter; listeners are called over a snapshot.</summary>
    public event Action OnLevelChanged
    {
        add => _onLevelChanged.AddListener(value);
        remove => _onLevelChanged.RemoveListener(value);
    }

    internal int LevelChangedListenerCount => _onLevelChanged.ListenerCount;

    public virtual bool IsLocked => false;

    public virtual bool CanUpgradeWithAmount(int money) => false;

    /// <summary>
    /// Adds the experience at once; with a source the counter animates after a delay while particles fly from the
    /// source's place on the screen, which only show it.
    /// </summary>
    public void AddXp(int xp, RectTransform? source)
    {
        if (xp <= 0) return;
        var resource = ControllerGame.Level?.ResourceXp;
        if (source is null || !source.IsAlive())
        {
            resource?.Add(xp, false, 0f);
            return;
        }
        resource?.Add(xp, true, XpDelay);
        ControllerGame.UI?.ResourceXp?.EmitParticlesFromUI(source.GetScreenRect().Center, xp, null);
    }

    protected void RaiseLevelChanged() => _onLevelChanged.Invoke();

    /// <summary>A bought step counts as an upgrade and is reported to analytics.</summary>
    protected static void ReportPurchase(AnalyticsEvent evt)
    {
        ControllerGame.Level?.Stats.Add(Stats.StatType.UPGRADES_COUNT, 1);
        var analytics = Controller.Instance is null ? null : Controller.Analytics;
        analytics?.SendEvent(evt);
    }

    /// <summary>The step of a track at a level, clamped to the track's ends.</summary>
    protected static T Step<T>(List<T> track, int level) => track[Math.Clamp(level, 0, track.Count - 1)];
}
