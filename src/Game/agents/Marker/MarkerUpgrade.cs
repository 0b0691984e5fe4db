/*
 * Runs the purchase of a station's next level. Init hooks the marker to the station, the station
 * manager, cash and XP, resets the amount paid and lets TryToUnlock choose between hidden, locked
 * and payable. The trigger methods tell the player about entering and leaving; payments arrive
 * through Spend or, for a saved amount, SetProgress, and both end in TryToUpgrade, which upgrades
 * the station once the price is covered. The amounts themselves live in the MarkerProgress. A new
 * Init and Release both remove the listeners, so whatever Subscribe adds, Unsubscribe must take
 * away.
 */
using System.Globalization;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The floor marker of a station's next level: shows the price, takes the player's cash and levels the station up when paid.</summary>
public class MarkerUpgrade : MarkerBase
{
    public const float BigScale = 1.2f;
    public const float ScaleTime = 0.2f;
    public const float PaidTolerance = 0.001f;

    /// <summary>Entries sooner than this after the marker was set up do not start paying.</summary>
    public static readonly TimeSpan EntryGuard = TimeSpan.FromSeconds(1);

    public SceneObject? upgradeHolder;
    public Text? textTitle;
    public Image? icon;
    public Image? cashIcon;
    public Image? background;
    public Image? progress;
    public Color ColorFundsAvailable = new(1f, 1f, 1f, 1f);
    public Color ColorFundsUnavailable = Utilities.GetColor(0xFF7070);
    public Collider? upgradeCollider;
    private Arrow? _arrow;
    private Tween tweenScale;
    private MarkerProgress? _progress;
    public SceneObject? lockedHolder;
    public Text? lockedText;
    private bool _isBig;

    /// <summary>
    /// The player inside the trigger; TryToUpgrade falls back on it when ControllerGame has no
    /// player.
    /// </summary>
    private Player? _contact;
    /// <summary>
    /// The objects actually subscribed to, kept because ControllerGame may return others by the
    /// time the listeners are removed.
    /// </summary>
    private Station? _listenedStation;
    private StationManager? _listenedManager;
    private ResourceDef? _listenedCash;
    private ResourceDef? _listenedXp;
    private Action<int, bool>? _onLevelChanged;
    private Action? _onUnlock;
    private Action<bool, float>? _onCashChanged;

    public MarkerProgress? Progress => _progress;

    public float ProgressValue => _progress is null ? 0f : _progress.Value;

    public float ProgressTarget => _progress is null ? 1f : _progress.Target;

    /// <summary>The pointer arrow spawned while the marker is payable, none otherwise.</summary>
    public Arrow? Arrow => _arrow;

    public bool IsBig
    {
        get => _isBig;
        set
        {
            if (_isBig == value) return;
            _isBig = value;
            // Before Init and after Release there is no transform, so just the flag changes.
            if (_transform is null) return;
            tweenScale.Kill();
            tweenScale = Tweens.Scale(_transform, value ? BigScale : 1f, ScaleTime);
        }
    }

    private static ResourceDef? Cash => ControllerGame.Level?.ResourceCash;

    public override void Init(Station? station)
    {
        // Drops the listeners of an earlier Init, so that none is registered twice.
        Unsubscribe();
        base.Init(station);
        _progress = GetComponentInChildren<MarkerProgress>(includeInactive: true);
        // A marker authored without a bar still has to count what was paid.
        _progress ??= AddComponent<MarkerProgress>();
        Subscribe(station);
        var level = station?.CurrentLevel;
        ShowTitle(level);
        var levelData = ControllerGame.Level;
        // Without a cash picture of the world's own, the marker keeps the one it was made with.
        if (cashIcon is not null && levelData?.CashIcon is { } cash) cashIcon.Sprite = cash;
        if (levelData is not null)
        {
            if (background is not null) background.Color = levelData.MarkerBackgroundColor;
            if (progress is not null) progress.Color = levelData.MarkerProgressColor;
        }
        // A missing level or a cost of 0 gives a target of 1, never 0.
        _progress.Target = MathF.Max(1f, level?.UpgradeCost ?? 0);
        _progress.Value = 0f;
        if (lockedText is not null) lockedText.Value = string.Format(CultureInfo.CurrentCulture, "{0}", level?.RequiredXpLevel ?? 0);
        // Hidden first, so TryToUnlock sees a marker that was not payable and runs BecamePayable
        // if it now is.
        SceneObject.SetActive(false);
        TryToUnlock();
        TryToUpgrade();
        if (icon is not null)
        {
            var sprite = level?.upgradeIcon;
            icon.Sprite = sprite;
            icon.SceneObject.SetActive(sprite is not null);
        }
        // The price shows in the right colour from the start, not only after the next cash change.
        UpdatePriceColor();
    }

    private void Subscribe(Station? station)
    {
        _onLevelChanged ??= OnStationLevelChanged;
        _onUnlock ??= TryToUnlock;
        _onCashChanged ??= OnResourceCashChanged;
        if (station is not null)
        {
            station.OnStationLevelChanged.AddListener(_onLevelChanged);
            _listenedStation = station;
        }
        _listenedManager = ControllerGame.StationManager;
        if (_listenedManager is not null) _listenedManager.OnStationUnlockChange += _onUnlock;
        _listenedCash = Cash;
        _listenedCash?.OnChanged.AddListener(_onCashChanged);
        _listenedXp = ControllerGame.Level?.ResourceXp;
        if (_listenedXp is not null) _listenedXp.OnLevelChanged += _onUnlock;
    }

    private void Unsubscribe()
    {
        if (_listenedStation.IsAlive() && _onLevelChanged is not null) _listenedStation!.OnStationLevelChanged.RemoveListener(_onLevelChanged);
        _listenedStation = null;
        if (_listenedManager.IsAlive() && ControllerGame.Instance is not null) _listenedManager!.OnStationUnlockChange -= _onUnlock;
        _listenedManager = null;
        if (_onCashChanged is not null) _listenedCash?.OnChanged.RemoveListener(_onCashChanged);
        _listenedCash = null;
        if (_listenedXp is not null) _listenedXp.OnLevelChanged -= _onUnlock;
        _listenedXp = null;
    }

    private void ShowTitle(StationLevel? level)
    {
        if (textTitle is null) return;
        var title = level?.UpgradeTitle;
        textTitle.Value = title ?? "";
        textTitle.SceneObject.SetActive(!string.IsNullOrEmpty(title));
    }

    /// <summary>Pays up to <paramref name="availableAmount"/> out of the cash into the marker; returns what was taken.</summary>
    public float Spend(float availableAmount)
    {
        var cash = Cash;
        if (cash is null || cash.Amount <= 0f || _progress is null) return 0f;
        // A negative request would put money back into the cash.
        var request = MathF.Max(0f, MathF.Min(_progress.Target - _progress.Value, availableAmount));
        // With a target of 100 and 70 paid, an offer of 50 asks for 30; the amount really taken is
        // what counts as paid.
        var taken = cash.SpendProgressive(request, false, 0f);
        _progress.Value += taken;
        TryToUpgrade();
        // Nothing could be taken, so the marker shrinks back although the player may still stand
        // on it.
        if (taken <= 0f || MathF.Abs(taken) < 1e-6f) IsBig = false;
        return taken;
    }

    /// <summary>Sets the amount paid so far (a restored save) and upgrades when it covers the price.</summary>
    public void SetProgress(float amount)
    {
        if (_progress is null) return;
        // Infinity would clamp to the full price and count as paid, and NaN would pass through the
        // clamp, so both become 0.
        _progress.Value = float.IsFinite(amount) ? amount : 0f;
        TryToUpgrade();
    }

    /// <summary>
    /// Both sides are rounded down, after the tolerance is added to the paid side. For a price of
    /// 100, 99.9995 paid gives 100 and upgrades, while 99.99 gives 99 and does not.
    /// </summary>
    public void TryToUpgrade()
    {
        // Paying in small steps leaves rounding crumbs; less than a thousandth short counts as paid.
        if (_progress is null || MathF.Floor(_progress.Value + PaidTolerance) < MathF.Floor(_progress.Target)) return;
        var station = Station;
        if (!station.IsAlive()) return;
        ControllerGame.Level?.AudioCollection?.MoneySpendFinish?.Play();
        var player = ControllerGame.Player ?? (_contact.IsAlive() ? _contact : null);
        // The player leaves while the marker still holds the paid price; a level change can put
        // the next price on it through OnStationLevelChanged.
        player?.OnMarkerExit(this);
        station!.Upgrade();
    }

    /// <summary>
    /// Runs from Init and again on station unlock and XP level events, so it must bear repetition:
    /// BecamePayable is called just on the step into the payable state.
    /// </summary>
    public void TryToUnlock()
    {
        var station = Station;
        if (!station.IsAlive() || !this.IsAlive()) return;
        var shown = station!.ShowUpgrade();
        // Read before the SetActive calls below change the states it looks at.
        var wasPayable = SceneObject.ActiveSelf && (upgradeHolder is null || upgradeHolder.ActiveSelf);
        SceneObject.SetActive(shown);
        if (!shown)
        {
            Pooler.DestroyPoolable(ref _arrow);
            return;
        }
        var locked = station.IsLocked();
        lockedHolder?.SetActive(locked);
        upgradeHolder?.SetActive(!locked);
        if (upgradeCollider is not null) upgradeCollider.Enabled = !locked;
        if (locked || wasPayable) return;
        // Arrow, camera and message are extras: a failure there is logged, and the marker stays
        // payable with its holders and collider already set.
        try
        {
            BecamePayable(station);
        }
        catch (Exception e)
        {
            Log.Warning("Exception in MarkerUpgrade: " + e.StackTrace, this);
        }
    }

    private void BecamePayable(Station station)
    {
        var level = station.CurrentLevel;
        if (level is null) return;
        if (level.ShowArrow && !_arrow.IsAlive())
        {
            _arrow = Pooler.Spawn<Arrow>(Transform);
            _arrow?.Init(Transform.Position, station);
        }
        var tutorial = ControllerGame.Tutorial;
        if (level.FocusOnEnabled && tutorial.IsAlive() && tutorial!.focusCamera.IsAlive())
            tutorial.SetFocus(Transform, -1f, -1f, -1f);
        ControllerGame.Messages?.AddMessage(level.MessageOnEnabled);
    }

    /// <summary>
    /// Puts the next price on this marker and starts from 0 paid; calls without an upgrade, or at
    /// the last level, leave it alone.
    /// </summary>
    public void OnStationLevelChanged(int level, bool hasUpgraded)
    {
        var station = Station;
        if (!hasUpgraded || !station.IsAlive() || !station!.HasNextLevel || _progress is null) return;
        ShowTitle(station.CurrentLevel);
        _progress.Target = MathF.Max(1f, station.CurrentLevel?.UpgradeCost ?? 0);
        _progress.Value = 0f;
    }

    public void OnResourceCashChanged(bool animate, float delay) => UpdatePriceColor();

    /// <summary>
    /// Compares what is left to pay with whole cash, equality included: at a price of 100 with 40
    /// paid, 60 in cash shows the available colour and 59 the other.
    /// </summary>
    private void UpdatePriceColor()
    {
        if (_progress is null) return;
        var cash = Cash?.AmountInt ?? 0;
        _progress.Color = _progress.Target - _progress.Value <= cash ? ColorFundsAvailable : ColorFundsUnavailable;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Player>() is not { } player) return;
        _contact = player;
        // A marker that appears under the player does not charge at once: in the first second the
        // contact is recorded and the marker may grow, but the player is not told and has to enter
        // again to pay.
        if (Clock.UtcNow - timeInit > EntryGuard) player.OnMarkerEnter(this);
        if ((Cash?.Amount ?? 0f) > 0f) IsBig = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Player>() is not { } player) return;
        player.OnMarkerExit(this);
        if (ReferenceEquals(_contact, player)) _contact = null;
        IsBig = false;
    }

    protected override void Release()
    {
        // Listeners go first, so no event reaches a marker that is being taken apart; the base
        // call comes last and clears the station.
        Unsubscribe();
        tweenScale.Kill();
        tweenScale = default;
        Pooler.DestroyPoolable(ref _arrow);
        _contact = null;
        base.Release();
    }
}
