using Xunit.Abstractions;
using static Game.Tests.Play.PlayerBot;

namespace Game.Tests.Play;

/// <summary>
/// Maple Ward's first ten minutes played from a new game by a scripted player: the stations open in the intended
/// order, in about the intended time, the cash never runs below zero and the player never gets stuck.
/// </summary>
public class MapleEconomyTests(ITestOutputHelper output)
{
    /// <summary>The intended order: when each purchase should come (seconds of play) and the experience and level after it.</summary>
    public sealed record Step(Purchase Purchase, int At, int Xp, int Level);

    public static readonly Step[] Intended =
    {
        new(new("build printer", "printer", 1), 12, 4, 1),
        new(new("build flyer rack", "flyer_rack", 1), 20, 8, 1),
        new(new("build coffee machine", "coffee_machine", 1), 90, 14, 1),
        new(new("build coffee counter", "coffee_counter", 1), 144, 20, 2),
        new(new("player carry 5", Track: PlayerTrack.Capacity), 186, 23, 2),
        new(new("rack L2", "flyer_rack", 2), 264, 31, 2),
        new(new("build donation box", "donation_box", 1), 366, 39, 2),
        // the 3 experience between the box and the printer's level are the player's first speed step, bought in the
        // dialog in that gap; it has no time of its own in the plan
        new(new("player speed 0.9", Track: PlayerTrack.Speed), -1, 42, 2),
        new(new("printer L2", "printer", 2), 480, 52, 3),
        new(new("counter L2", "coffee_counter", 2), 600, 64, 3),
    };

    // The plan counts 4 s of walking per purchase and an even share of the guests' money; in the office the player walks
    // 3.9 units a second, 15 s alone from the door to the printer and 40 to 60 units a round of fetching, stocking and
    // collecting, so play runs up to about 45 s behind the plan early on and up to a fifth behind it later. A run well ahead
    // of the plan is as wrong (prices too low, income too high) as one well behind it.
    private const float SlackSeconds = 45f;
    private const float SlackShare = 0.25f;

    private const float FirstTenMinutes = 600f;

    [Fact]
    public void Ten_minutes_of_play_open_the_stations_in_order_on_time_without_debt_or_a_dead_end()
    {
        using var game = PlaySession.NewGame();
        var bot = new PlayerBot(game, Intended.Select(s => s.Purchase).ToList());

        // the last purchase is planned at the ten-minute mark; play on as long as its slack allows
        bot.PlayFor(FirstTenMinutes * (1f + SlackShare));
        foreach (var made in bot.Purchases)
            output.WriteLine($"{made.Purchase.Name,-22} {(int)made.At / 60}:{(int)made.At % 60:00}  xp {made.Xp}  level {made.PlayerLevel}");

        Assert.Empty(bot.HoldToPlan(Intended.Select(s => new PlayerBot.Planned(s.Purchase, s.At, s.Xp, s.Level)).ToList(), SlackSeconds, SlackShare, FirstTenMinutes));
        Assert.Equal(5, game.Player.Definition!.CarryCapacity);

        Assert.True(bot.LowestCash >= 0f, $"the cash fell to {bot.LowestCash}");
        Assert.True(bot.LongestIdle < 20f, $"the bot found nothing to do for {bot.LongestIdle:0} s");
        Assert.Empty(game.Warnings);
    }
}
