using Engine;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>
/// A scripted player for a play session: it buys the next purchase of a list as soon as it has the cash and may make
/// it, and in between does what a player does to earn it: fetches products from the producers onto the shelves that
/// sell them and walks through the cash piles. Everything goes through the mouse, except what only the upgrade dialog
/// sells, which it buys through the dialog's own calls.
/// </summary>
public sealed class PlayerBot
{
    /// <summary>One step of a purchase order: a station to bring to a level, or a step of the player's carry or speed track.</summary>
    public sealed record Purchase(string Name, string? StationId = null, int Level = 0, PlayerTrack Track = PlayerTrack.None);

    public enum PlayerTrack { None, Capacity, Speed }

    /// <summary>
    /// A purchase made: when (game seconds since the start), the experience just after it, and the level the bar shows
    /// once its experience has flown in (read when the bot next buys, or at the end of play).
    /// </summary>
    public sealed record Made(Purchase Purchase, float At, float Xp, int PlayerLevel);

    /// <summary>
    /// A shelf to keep stocked and the producer the player fetches its products from; the player drops them at
    /// <paramref name="DropId"/> when another station fills the shelf (a wall that fills its cubbies).
    /// </summary>
    public sealed record Supply(string ShelfId, string ProducerId, string? DropId = null);

    /// <summary>A purchase of a world's intended order: when it should come (seconds, -1 any time), the experience then and the player's level (none: not checked).</summary>
    public sealed record Planned(Purchase Purchase, int At, int Xp, int? Level);

    /// <summary>
    /// Holds what was bought against the plan: the first purchase within 30 s, every purchase in the plan's order with its
    /// experience (and level), and while the purchase before came earlier than <paramref name="waitsCheckedUntil"/>, no
    /// more than 180 s of waiting for the next. Returns the purchases that came off their time by more than
    /// max(<paramref name="slackSeconds"/>, <paramref name="slackShare"/> of it) or never.
    /// </summary>
    public List<string> HoldToPlan(IReadOnlyList<Planned> plan, float slackSeconds, float slackShare, float? waitsCheckedUntil = null)
    {
        Assert.True(Purchases[0].At <= 30f, $"the first purchase came at {Purchases[0].At:0} s");
        var off = new List<string>();
        for (var i = 0; i < plan.Count; i++)
        {
            var step = plan[i];
            if (i >= Purchases.Count)
            {
                off.Add($"{step.Purchase.Name} never bought");
                continue;
            }
            var made = Purchases[i];
            if (step.Level is { } level) Assert.Equal((step.Purchase.Name, step.Xp, level), (made.Purchase.Name, (int)made.Xp, made.PlayerLevel));
            else Assert.Equal((step.Purchase.Name, step.Xp), (made.Purchase.Name, (int)made.Xp));
            if (step.At >= 0 && MathF.Abs(made.At - step.At) > MathF.Max(slackSeconds, slackShare * step.At))
                off.Add($"{step.Purchase.Name} at {made.At:0} s, planned at {step.At} s");
            if (waitsCheckedUntil is { } until && i > 0 && Purchases[i - 1].At < until)
                Assert.True(made.At - Purchases[i - 1].At <= 180f, $"{made.At - Purchases[i - 1].At:0} s of waiting before {step.Purchase.Name}");
        }
        return off;
    }

    private static readonly Supply[] MapleSupplies =
        { new("flyer_rack", "printer"), new("coffee_counter", "coffee_machine"), new("petition_tray", "signup_desk") };

    private static readonly string[] MaplePiles = { "cash_rack", "cash_counter", "cash_box", "cash_desk", "cash_press" };

    private readonly Supply[] _supplies;
    private readonly string[] _piles;
    private readonly Func<bool>[] _errands;
    private readonly PlaySession _game;
    private readonly IReadOnlyList<Purchase> _order;
    private readonly float _start;
    private int _next;

    public PlayerBot(PlaySession game, IReadOnlyList<Purchase> order) : this(game, order, MaplePiles, MapleSupplies) { }

    /// <summary>
    /// A bot for a world of these shelves and piles; <paramref name="errands"/> are the world's own jobs (each does one if
    /// it is due and says so), tried before the stocking and collecting every world has.
    /// </summary>
    public PlayerBot(PlaySession game, IReadOnlyList<Purchase> order, string[] piles, Supply[] supplies, params Func<bool>[] errands)
    {
        _piles = piles;
        _supplies = supplies;
        _errands = errands;
        _game = game;
        _order = order;
        _start = Time.Now;
        game.Level.ResourceCash!.OnChanged.AddListener((_, _) => LowestCash = MathF.Min(LowestCash, game.Cash));
    }

    public List<Made> Purchases { get; } = new();

    /// <summary>The least cash the player ever held.</summary>
    public float LowestCash { get; private set; } = float.MaxValue;

    /// <summary>The longest stretch (game seconds) the bot found nothing at all to do.</summary>
    public float LongestIdle { get; private set; }

    /// <summary>When (game seconds since the start) the longest stretch with nothing to do ended.</summary>
    public float LongestIdleEnded { get; private set; }

    /// <summary>What the player held through the longest stretch with nothing to do.</summary>
    public string LongestIdleCarrying { get; private set; } = "nothing";

    /// <summary>Describes the world for <see cref="LongestIdleScene"/>, when the longest stretch with nothing to do grows.</summary>
    public Func<string>? IdleScene { get; set; }

    /// <summary>What <see cref="IdleScene"/> said at the end of the longest stretch with nothing to do.</summary>
    public string LongestIdleScene { get; private set; } = "";

    public float Elapsed => Time.Now - _start;

    /// <summary>Whether every purchase of the order is made.</summary>
    public bool Done => _next >= _order.Count;

    public int PlayerLevel => ControllerGame.UI?.ExperienceLevel?.Level?.Level ?? 0;

    /// <summary>Plays until the game clock reaches <paramref name="seconds"/> since the bot started or the order is done.</summary>
    public void PlayFor(float seconds)
    {
        var idleSince = -1f;
        while (Elapsed < seconds && !Done)
        {
            if (TryBuyNext() || Chore())
            {
                idleSince = -1f;
                continue;
            }
            if (idleSince < 0f) idleSince = Elapsed;
            _game.Run(0.5f);
            if (Elapsed - idleSince > LongestIdle)
            {
                (LongestIdle, LongestIdleEnded) = (Elapsed - idleSince, Elapsed);
                LongestIdleCarrying = _game.Carried > 0 ? _game.Player.Carry!.Products[0].Definition?.AssetPath ?? "?" : "nothing";
                LongestIdleScene = IdleScene?.Invoke() ?? "";
            }
        }
        _game.Run(3f);
        SettleLevel();
    }

    private Purchase Next => _order[_next];

    private void SettleLevel()
    {
        if (Purchases.Count > 0) Purchases[^1] = Purchases[^1] with { PlayerLevel = PlayerLevel };
    }

    private bool TryBuyNext()
    {
        var purchase = Next;
        if (purchase.StationId is null) return TryBuyFromDialog(purchase);

        var station = _game.Station(purchase.StationId);
        if (station.Level >= purchase.Level) return Bought(purchase);
        if (station.Level != purchase.Level - 1 || !station.CanUpgrade()) return false;
        var price = station.MoneyLeftToUpgrade;
        if (price < 0f) return false;
        if (_game.Cash < price)
        {
            // a player heads for the piles once what lies there makes up the price
            if (_game.Cash + PileMoney() < price) return false;
            CollectPiles();
            if (_game.Cash < price) return true;
        }
        SettleLevel();
        // anywhere well inside the marker's 1.5-wide trigger pays it; a crowd may keep the player off the very centre,
        // and then the bot tries again, as a player would
        if (!Walked(() => _game.StandOnMarker(purchase.StationId, within: 0.45f))) return true;
        Wait(() => station.Level >= purchase.Level && !_game.Player.IsSpending, 10f);
        if (station.Level >= purchase.Level) Bought(purchase);
        // off the marker, or the next level's marker in its place starts taking the cash
        _game.WalkTo(_game.PlayerAt + new System.Numerics.Vector3(0f, 0f, -1.5f), within: 0.6f);
        return true;
    }

    // The carry and speed steps are sold in the upgrade dialog, which the office does not have yet: the bot pays the
    // price and applies the step through the player's own upgrade calls, as the dialog's button will.
    private bool TryBuyFromDialog(Purchase purchase)
    {
        var player = _game.Player.Definition!;
        var price = purchase.Track == PlayerTrack.Capacity ? player.CapacityUpgradePrice : player.SpeedUpgradePrice;
        if (price < 0) return false;
        if (_game.Cash < price)
        {
            if (_game.Cash + PileMoney() < price) return false;
            CollectPiles();
            return true;
        }
        SettleLevel();
        if (!_game.Level.ResourceCash!.Spend(price, false, 0f)) return false;
        if (purchase.Track == PlayerTrack.Capacity) player.OnUpgradeCapacity(true, null);
        else player.OnUpgradeSpeed(true, null);
        _game.Step();
        return Bought(purchase);
    }

    private bool Bought(Purchase purchase)
    {
        Purchases.Add(new Made(purchase, Elapsed, _game.Xp, PlayerLevel));
        _next++;
        return true;
    }

    // What a player does between purchases: stocks what it carries, fetches for the emptiest shelf, collects cash.
    // how long the bot stands with goods no shelf takes before it fetches the piles' cash meanwhile
    private const float HeldPatience = 10f;
    private float _heldSince = -1f;

    private bool Chore()
    {
        foreach (var errand in _errands)
            if (errand()) return true;
        if (_game.Carried > 0)
        {
            if (Stock())
            {
                _heldSince = -1f;
                return true;
            }
            // what is carried fits on no shelf for now (they are full): a player soon goes for the cash lying on the piles
            if (_heldSince < 0f) _heldSince = Elapsed;
            if (Elapsed - _heldSince < HeldPatience || PileMoney() <= 0f) return false;
            _heldSince = -1f;
            CollectPiles();
            return true;
        }
        Supply? emptiest = null;
        var lowest = 1f;
        foreach (var supply in _supplies)
        {
            var shelf = _game.Station(supply.ShelfId);
            var producer = _game.Station(supply.ProducerId);
            // a producer that works from the start (a loading dock) lets the player pick up at level 0; a pad does not
            if (shelf.Level < 1 || shelf.Shelf is null || producer.Shelf is null || producer.CurrentLevel?.CanPickup(AgentType.PLAYER) != true) continue;
            if (shelf.Shelf.IsFull || producer.Shelf.Products.Count < 2) continue;
            if (shelf.Shelf.CapacityPercent < lowest)
            {
                lowest = shelf.Shelf.CapacityPercent;
                emptiest = supply;
            }
        }
        if (emptiest is not null && lowest < 0.5f) return Fetch(emptiest);
        if (PileMoney() > 0f)
        {
            CollectPiles();
            return true;
        }
        return emptiest is not null && Fetch(emptiest);
    }

    public bool Fetch(Supply supply)
    {
        var producer = _game.Station(supply.ProducerId);
        var capacity = _game.Player.Definition!.CarryCapacity;
        if (!Walked(() => _game.WalkToWorkArea(supply.ProducerId))) return true;
        Wait(() => _game.Carried >= capacity || (producer.Shelf!.IsEmpty && _game.Carried > 0), 8f);
        return true;
    }

    /// <summary>Stocks what the player carries onto a shelf that sells it; false when no shelf does.</summary>
    public bool Stock()
    {
        var carried = _game.Player.Carry!.Products[0].Definition;
        foreach (var supply in _supplies)
        {
            var shelf = _game.Station(supply.ShelfId);
            // a shelf already full of it takes nothing: the bot would stand there for ever without the clock moving
            if (shelf.Level < 1 || shelf.Shelf is null || shelf.GetStockCount(carried) == 0 || shelf.Shelf.IsFullOf(carried)) continue;
            if (!Walked(() => _game.WalkToWorkArea(supply.DropId ?? supply.ShelfId))) return true;
            Wait(() => _game.Carried == 0 || shelf.Shelf.IsFullOf(carried), 8f);
            return true;
        }
        return false;
    }

    public float PileMoney()
    {
        var sum = 0f;
        foreach (var id in _piles)
            if (ControllerGame.GetMoneyStack(id) is { } pile) sum += pile.Money;
        return sum;
    }

    public void CollectPiles()
    {
        foreach (var id in _piles)
        {
            if (ControllerGame.GetMoneyStack(id) is not { Money: > 0f } pile) continue;
            if (Walked(() => _game.WalkToPile(id))) Wait(() => pile.Money == 0f, 3f);
        }
    }

    // A walk that ends short of its place (people in the way) is not the end of play: false, and the bot does something else.
    public static bool Walked(Action walk)
    {
        try
        {
            walk();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    // Plays until the condition holds or the time is up; a player does not stand about for ever.
    public void Wait(Func<bool> condition, float seconds)
    {
        var until = Time.Now + seconds;
        while (!condition() && Time.Now < until) _game.Step();
    }
}
