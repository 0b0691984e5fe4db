using System.Collections;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

public partial class Player
{
    public const string SINK_TYPE_MARKER = "markerUpgrade";

    /// <summary>Bills fly to the marker at most this often while paying.</summary>
    public const float BillInterval = 0.1f;

    /// <summary>Where paid bills start, above the player's feet.</summary>
    public static readonly Vector3 BillOrigin = new(0f, 1.2f, 0f);

    private static readonly Settings DefaultSettings = new();

    private MarkerUpgrade? currentMarker;
    private Routine? _spending;
    private Action? _onBillStart;
    // What the running payment has moved so far and for which station, so ending it early still reports it.
    private float _spentTotal;
    private string? _spendStationId;

    /// <summary>The marker the player stands on, none elsewhere.</summary>
    public MarkerUpgrade? CurrentMarker => currentMarker;

    /// <summary>Whether the player is walking; nothing is paid meanwhile.</summary>
    public bool IsWalking => IsMovingNow;

    public bool IsSpending => _spending is { IsDone: false };

    public virtual void OnMarkerEnter(MarkerUpgrade? marker)
    {
        if (marker is null) return;
        currentMarker = marker;
        ControllerGame.Level?.Stats.AddEvent(new Stats.Event(Stats.Event.EventType.MARKER_ENTER, marker.Station?.Id));
        // A quick re-entry or a neighbouring marker must not pay at twice the rate.
        EndSpending();
        _spending = StartRoutine(DoSpend(marker));
    }

    public virtual void OnMarkerExit(MarkerUpgrade? marker)
    {
        if (marker is null || !ReferenceEquals(marker, currentMarker)) return;
        ControllerGame.Level?.Stats.AddEvent(new Stats.Event(Stats.Event.EventType.MARKER_EXIT, marker.Station?.Id));
        currentMarker = null;
    }

    public void OnMarkerEnd(MarkerUpgrade? marker) => currentMarker = null;

    public void MarkerStart()
    {
        if (currentMarker.IsAlive()) OnMarkerEnter(currentMarker);
    }

    public void MarkerEnd()
    {
    }

    public void OnPropertyLevelChanged()
    {
    }

    private IEnumerator DoSpend(MarkerUpgrade marker)
    {
        _spentTotal = 0f;
        var lastBill = 0f;
        var station = marker.Station;
        _spendStationId = station?.Id;
        var cash = ControllerGame.Level?.ResourceCash;
        // The marker's price, not the level's cost: a level that costs 0 still asks for 1.
        var rateBase = MathF.Min(cash?.Amount ?? 0f, marker.ProgressTarget);
        var spendTime = (Controller.Instance is null ? DefaultSettings : Controller.Settings).SpendTime;
        while (currentMarker.IsAlive() && ReferenceEquals(currentMarker, marker))
        {
            if (IsWalking)
            {
                yield return null;
                continue;
            }
            var taken = marker.Spend(rateBase * spendTime * Time.Delta);
            if (taken <= 0f)
            {
                if ((cash?.Amount ?? 0f) <= 0f) Controller.Haptic?.PlayEvent(HapticPreset.Failure, false);
                break;
            }
            _spentTotal += taken;
            if (Time.Now - lastBill > BillInterval)
            {
                FlyBill(marker);
                lastBill = Time.Now;
            }
            yield return null;
        }
        FinishSpending();
    }

    private void FlyBill(MarkerUpgrade marker)
    {
        var bill = Pooler.Spawn<WorldParticle>(WorldParticle.POOL_KEY_BILL);
        if (bill is null) return;
        _onBillStart ??= PlayBillSound;
        var from = _particleReceiver.IsAlive() ? _particleReceiver!.Transform.Position : Transform.Position + BillOrigin;
        bill.Init(from, marker.Transform, 0f, null, _onBillStart);
    }

    private static void PlayBillSound() => ControllerGame.Level?.AudioCollection?.MoneySpend?.Play();

    private void EndSpending()
    {
        if (_spending is not { IsDone: false } running)
        {
            _spending = null;
            return;
        }
        StopRoutine(running);
        _spending = null;
        FinishSpending();
    }

    // Marks the payment as done so the cash is saved, and reports the money sunk into the marker.
    private void FinishSpending()
    {
        var cash = ControllerGame.Level?.ResourceCash;
        if (cash is null) return;
        cash.Finish(false, 0f);
        var total = (int)MathF.Round(_spentTotal, MidpointRounding.ToEven);
        _spentTotal = 0f;
        if (total <= 0 || Controller.Instance is null) return;
        Controller.Analytics?.SendEventWithCommons(CurrencyAnalyticsEvent.Sink(cash, total, SINK_TYPE_MARKER, _spendStationId ?? ""));
    }

    protected override void OnDisable() => EndSpending();
}
