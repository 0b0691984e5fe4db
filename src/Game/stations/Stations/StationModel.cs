using System.Runtime.CompilerServices;
using System.Numerics;
using Engine;
using Vantrel.Idle;

/// <summary>
/// The visual model of one station level: hands the station its shelf, paces production with its production
/// animation, shows upgrade notifications and offers events to the scene.
/// </summary>
public class StationModel : Component
{
    public static readonly Vector3 UpgradeFocusOffset = new(0f, 2f, 0f);
    public const float NotificationTime = 2f;

    public ParticleSystem? particlesUpgrade;
    [NotContent] public AgentNotification? Notifications;
    public Engine.Events.GameEvent OnProcessGuestStart = new();
    public Engine.Events.GameEvent OnProcessGuestEnd = new();
    public FloatEvent OnProductionBegin = new();
    public Engine.Events.GameEvent OnProductionEnd = new();
    public Engine.Events.GameEvent OnBoostBegin = new();
    public Engine.Events.GameEvent OnBoostEnd = new();
    public BoolEvent OnQueueBlockedChange = new();
    public BoolEvent OnStationActiveChanged = new();
    public Engine.Events.GameEvent OnAction = new();
    public FloatEvent OnProduceItem = new();
    [NotContent] public StationShelf? Shelf;
    [NotContent] public ProductionAnimation? ProductionAnimation;

    private Func<bool>? _isProductionCompleted;

    // A production animation that can never report its end counts as none, so production does not hang on it.
    private bool HasProductionAnimation => ProductionAnimation.IsAlive() && ProductionAnimation!.HasBehaviour;

    public void Init()
    {
        ProductionAnimation = GetComponentInChildren<ProductionAnimation>(false);
        Shelf = GetComponentInChildren<StationShelf>(true);
        if (GetComponentInChildren<BubbleProcess>(false) is { } bubble) bubble.SceneObject.SetActive(false);
        // the overlay switches itself off while it has no rows
        Notifications = GetComponentInChildren<AgentNotification>(true);
        Notifications?.Init();
    }

    public void ProductionBegin(float estimatedTime)
    {
        OnProductionBegin.Invoke(estimatedTime);
        if (!HasProductionAnimation) return;
        ProductionAnimation!.SetEstimatedTime(estimatedTime);
        ProductionAnimation.ProductionBegin();
    }

    /// <summary>Completes when the production animation has left its production state (at once without one).</summary>
    public Task ProductionEnd()
    {
        if (!HasProductionAnimation || ProductionAnimation!.IsCompleted)
        {
            OnProductionEnd.Invoke();
            return Task.CompletedTask;
        }
        return WaitForProductionEnd();
    }

    /// <summary>The producers' form of <see cref="ProductionEnd"/>, made without garbage.</summary>
    internal ValueTask ProductionEndStep()
    {
        if (!HasProductionAnimation || ProductionAnimation!.IsCompleted)
        {
            OnProductionEnd.Invoke();
            return default;
        }
        return WaitForProductionEndStep();
    }

    /// <summary>Starts the upgrade presentation (focus, particles, a notification row) and returns at once.</summary>
    public void UpgradeLevelChanged(Sprite? notificationIcon, string? notificationText)
    {
        Tasks.Run(() => PresentUpgrade(notificationIcon, notificationText), this);
    }

    private Task WaitForProductionEnd() => WaitForProductionEndStep().AsTask();

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask WaitForProductionEndStep()
    {
        _isProductionCompleted ??= IsProductionCompleted;
        await StationWait.Until(_isProductionCompleted, Lifetime);
        OnProductionEnd.Invoke();
    }

    private bool IsProductionCompleted() => !HasProductionAnimation || ProductionAnimation!.IsCompleted;

    private async Task PresentUpgrade(Sprite? icon, string? text)
    {
        if (ControllerGame.Tutorial is { } focus && focus.IsAlive()) focus.BeginFocus(Transform, UpgradeFocusOffset);
        try
        {
            await StationWait.Seconds(1f);
            if (!this.IsAlive()) return;
            if (particlesUpgrade.IsAlive()) particlesUpgrade!.Play(true);
            await StationWait.Seconds(0.2f);
            if (!this.IsAlive()) return;
            if ((icon is not null || !string.IsNullOrEmpty(text)) && Notifications.IsAlive())
                Notifications!.AddNotification(icon, text, NotificationTime);
            await StationWait.Seconds(3f);
        }
        finally
        {
            // Released even when the model went meanwhile, so the camera never stays on a level that is gone.
            if (ControllerGame.Tutorial is { } tutorial && tutorial.IsAlive()) tutorial.EndFocus();
        }
    }
}
