using System.Numerics;
using Engine;
using Vantrel.Idle;
using Vantrel.Utils;

/// <summary>
/// A pile of cash bills beside a station: stations pay into it, the player collects the whole pile by walking into
/// it. The amount shows as a grid of bill stacks that grow and shrink.
/// </summary>
public class MoneyStack : Component
{
    public const string GainType = "moneyStack";
    public const float BillTweenTime = 0.2f;
    public const float BubbleTweenTime = 0.4f;
    public const float CashAddDelay = 0.7f;
    public const int SourceBillsMax = 10;
    public const int CoinsMax = 10;

    /// <summary>Columns (x) and rows (y) of the bill grid.</summary>
    public class Grid
    {
        public int x = 3;
        public int y = 3;
    }

    public string? Id;
    public Transform? Holder;
    public Grid stack = new();
    public StatDef? StatRevenueCollected;
    public SceneObject? BillTemplate;
    public Curve BillAmount = Curve.Linear(0f, 0f, 100f, 100f);
    private float money;
    public Vector3 billSize = new(0.4f, 0.08f, 0.24f);
    public float sizeYFactor = 1f;
    public float colliderExpand = 0.3f;
    public bool colliderAutoScale = true;
    public bool ActiveOnNotEmpty = true;
    public bool KeepOnTop = true;
    public Vector3 PositionOffset;
    private WorldBubble? _bubble;
    [NotContent] public Engine.Events.GameEvent OnCollected = new();

    private readonly List<Transform> _bills = new();
    private readonly List<MeshRenderer?> _billRenderers = new();
    private readonly List<Action> _billHiders = new();
    private readonly Action _playCollect;
    private readonly Action _playCollectFinish;
    private bool _setUp;
    private Tween _bubbleRise;

    public MoneyStack()
    {
        _playCollect = PlayCollect;
        _playCollectFinish = PlayCollectFinish;
    }

    /// <summary>The money lying on the pile; writing it shows the new amount as bills.</summary>
    public float Money
    {
        get => money;
        set
        {
            money = value;
            UpdateMoney();
        }
    }

    /// <summary>The bill stack objects, in grid order.</summary>
    public IReadOnlyList<Transform> Bills => _bills;

    public WorldBubble? Bubble => _bubble.IsAlive() ? _bubble : null;

    protected override void Start()
    {
        _bubble = GetComponentInChildren<WorldBubble>(true);
        SetupBills();
    }

    protected override void OnTriggerEnter(Collider other) => OnTouched(other);

    protected override void OnTriggerStay(Collider other) => OnTouched(other);

    protected override void OnDestroy()
    {
        for (var i = 0; i < _bills.Count; i++)
            if (_bills[i] is { } bill) Tweens.Kill(bill);
        _bubbleRise.Kill();
    }

    private void OnTouched(Collider other)
    {
        if (money > 0f && other.GetComponent<Player>() is not null) CollectMoney();
    }

    /// <summary>Adds money at once; with a source, bills fly from it to the pile. Nothing for 0 or less.</summary>
    public void AddMoney(float amount, Transform? source)
    {
        if (!(amount > 0f)) return;
        if (source is not null) EmitParticlesFrom(Math.Clamp(RoundEven(0.3f * amount), 1, SourceBillsMax), source);
        money += amount;
        UpdateMoney();
    }

    /// <summary>The player takes the whole pile into the world's cash.</summary>
    public void CollectMoney()
    {
        if (!(money > 0f)) return;
        var level = ControllerGame.Level;
        var cash = level?.ResourceCash;
        cash?.Add(money, true, CashAddDelay);
        var whole = RoundEven(money);
        level?.Stats.Add(Stats.StatType.REVENUE_COLLECTED, whole);
        StatRevenueCollected?.Add(whole);
        EmitParticlesToUI(CoinCount(money));
        if (cash is not null && Controller.Instance is not null) Controller.Analytics?.SendEvent(CurrencyAnalyticsEvent.Gain(cash, whole, GainType, Id ?? ""));
        money = 0f;
        UpdateMoney();
        OnCollected.Invoke();
    }

    /// <summary>How many coins fly to the counter for a collection: one per whole unit up to 3, then slower, 10 at most.</summary>
    public static int CoinCount(float amount)
    {
        var c = Math.Max(1, RoundEven(amount));
        if (c <= 3) return c;
        return Math.Clamp(3 + RoundEven((c - 3) * 0.3f), 3, CoinsMax);
    }

    /// <summary>Builds the bill grid under the holder and sizes the trigger box around it.</summary>
    public void SetupBills()
    {
        _setUp = true;
        // Without a holder of its own the pile shows no bills: its other children are its look.
        var holder = Holder.IsAlive() ? Holder : null;
        for (var i = 0; i < _bills.Count; i++)
            if (_bills[i].IsAlive()) Tweens.Kill(_bills[i]);
        for (var i = (holder?.ChildCount ?? 0) - 1; i >= 0; i--) SceneObject.Destroy(holder!.GetChild(i).SceneObject);
        _bills.Clear();
        _billRenderers.Clear();
        _billHiders.Clear();
        var columns = Math.Max(0, stack?.x ?? 0);
        var rows = Math.Max(0, stack?.y ?? 0);
        if (holder is not null && columns * rows > 0 && BillTemplate is not null)
        {
            for (var i = 0; i < columns * rows; i++)
            {
                var bill = SceneObject.Instantiate(BillTemplate, holder);
                bill.SetActive(false);
                var t = bill.Transform;
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = new Vector3(1f, 0f, 1f);
                t.LocalPosition = new Vector3(
                    billSize.X * (i % columns) - billSize.X * (columns - 1) * 0.5f,
                    0f,
                    billSize.Z * (i / columns) - billSize.Z * (rows - 1) * 0.5f);
                _bills.Add(t);
                var renderer = bill.GetComponentInChildren<MeshRenderer>(true);
                // Each bill's own material is made with the pile, not when the pile first grows that high at play.
                if (renderer is not null) _ = renderer.Material;
                _billRenderers.Add(renderer);
                var target = bill;
                _billHiders.Add(() => target.SetActive(false));
            }
        }
        var box = GetComponent<BoxCollider>() ?? AddComponent<BoxCollider>();
        box.IsTrigger = true;
        if (colliderAutoScale)
        {
            box.Size = new Vector3(2f * colliderExpand + billSize.X * columns, 2f, 2f * colliderExpand + billSize.Z * rows);
            box.Center = new Vector3(0f, 1f, 0f);
        }
        if (Bubble is { } bubble && KeepOnTop) bubble.Transform.LocalPosition = Vector3.Zero;
        if (money > 0f) UpdateMoney();
    }

    /// <summary>Shows the current amount as bill stacks; a restored amount set before the first run shows once the grid is built.</summary>
    public void UpdateMoney()
    {
        if (!_setUp) return;
        var cells = _bills.Count;
        var n = RoundEven(BillAmount?.Evaluate(money) ?? 0f);
        var layers = cells > 0 ? n / cells : 0;
        var rest = n - layers * cells;
        for (var i = 0; i < cells; i++)
        {
            var bill = _bills[i];
            if (!bill.IsAlive()) continue;
            var h = i < rest ? layers + 1 : layers;
            if (h > 0)
            {
                Tweens.Kill(bill);
                bill.SceneObject.SetActive(true);
                var scale = bill.LocalScale;
                bill.LocalScale = new Vector3(1f, scale.Y * sizeYFactor, 1f);
                Tweens.ScaleY(bill, sizeYFactor * h, BillTweenTime);
                if (_billRenderers[i] is { } renderer && renderer.IsAlive()) renderer.Material.MainTextureScale = new Vector2(1f, h);
            }
            else if (bill.SceneObject.ActiveSelf)
            {
                Tweens.Kill(bill);
                if (bill.LocalScale.Y > 1f)
                    Tweens.Sequence()
                        .Append(Tweens.ScaleY(bill, 1f, BillTweenTime))
                        .Append(Tweens.Scale(bill, 0f, BillTweenTime))
                        .SetTarget(bill)
                        .OnComplete(_billHiders[i]);
                else Tweens.Scale(bill, 0f, BillTweenTime).OnComplete(_billHiders[i]);
            }
        }
        if (Bubble is not { } bubble) return;
        bubble.SetAmount(money);
        if (ActiveOnNotEmpty) bubble.SetActive(money > 0f, 0f);
        if (KeepOnTop)
        {
            var height = PositionOffset.Y + sizeYFactor * (rest > 0 ? layers + 1 : layers) * billSize.Y;
            // only the rise is restarted: the bubble's own pop-in runs on the same transform
            _bubbleRise.Kill();
            _bubbleRise = Tweens.LocalMoveY(bubble.Transform, height, BubbleTweenTime).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Bills fly from the source to the pile, spread over the cash transfer time.</summary>
    public void EmitParticlesFrom(int count, Transform? source)
    {
        if (count <= 0 || source is null) return;
        var step = TransferCashTime / count;
        for (var i = 0; i < count; i++)
            Pooler.Spawn<WorldParticle>(WorldParticle.POOL_KEY_BILL)?.Init(source.Position, Transform.Position, step * i, null, null);
    }

    /// <summary>Coins fly from the pile to the cash counter; the last one's arrival ends the sound.</summary>
    public void EmitParticlesToUI(int count)
    {
        if (count <= 0) return;
        var ui = ControllerGame.UI;
        var step = TransferCashTime / count;
        for (var i = 0; i < count; i++)
            ui?.EmitParticleMoney(Transform.Position, step * i, _playCollect, i == count - 1 ? _playCollectFinish : null);
    }

    /// <summary>Bills fly from the pile to a world target; the last one's arrival ends the sound.</summary>
    public void EmitParticlesTo(int count, Transform? target)
    {
        if (count <= 0 || target is null) return;
        var step = TransferCashTime / count;
        for (var i = 0; i < count; i++)
            Pooler.Spawn<WorldParticle>(WorldParticle.POOL_KEY_BILL)?.Init(Transform.Position, target, step * i, i == count - 1 ? _playCollectFinish : null, _playCollect);
    }

    private static float TransferCashTime => Controller.Instance is null ? DefaultTransferCashTime : Controller.Settings.TransferCashTime;

    private static readonly float DefaultTransferCashTime = new Settings().TransferCashTime;

    private static void PlayCollect() => ControllerGame.Level?.AudioCollection?.MoneyCollect.Play();

    private static void PlayCollectFinish() => ControllerGame.Level?.AudioCollection?.MoneyCollectFinish.Play();

    private static int RoundEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
