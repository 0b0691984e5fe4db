using Xunit.Abstractions;
using static Game.Tests.Play.PlayerBot;

namespace Game.Tests.Play;

/// <summary>
/// City Hall's opening played from a new game by a scripted player: paper from the loading dock through the copier onto
/// the records wall; the copier, the forms cubby and the cashier open in the intended order and about the intended time,
/// the cash never runs below zero and the player never gets stuck.
/// </summary>
public class CityHallEconomyTests(ITestOutputHelper output)
{
    public sealed record Step(Purchase Purchase, int At, int Xp);

    public static readonly Step[] Intended =
    {
        new(new("build copier", "copier", 1), 12, 4),
        new(new("build forms cubby", "forms_cubby", 1), 24, 8),
        new(new("build cashier", "cashier", 1), 102, 14),
    };

    private static readonly Supply[] Supplies = { new("copier", "loading_dock"), new("forms_cubby", "copier_tray", "records_wall") };

    private static readonly string[] Piles = { "cash_forms", "cash_cashier" };

    // as for Maple Ward: walking, fetching and an uneven share of the guests put play up to 45 s or a quarter off the plan
    private const float SlackSeconds = 45f;
    private const float SlackShare = 0.25f;

    [Fact]
    public void The_opening_builds_copier_cubby_and_cashier_in_order_on_time_without_debt_or_a_dead_end()
    {
        using var game = PlaySession.NewGame("cityhall");
        Assert.Equal(60f, game.Cash);
        var bot = new PlayerBot(game, Intended.Select(s => s.Purchase).ToList(), Piles, Supplies);

        bot.PlayFor(Intended[^1].At * (1f + SlackShare) + SlackSeconds);
        foreach (var made in bot.Purchases)
            output.WriteLine($"{made.Purchase.Name,-22} {(int)made.At / 60}:{(int)made.At % 60:00}  xp {made.Xp}  level {made.PlayerLevel}  cash {game.Cash}");

        var off = new List<string>();
        for (var i = 0; i < Intended.Length; i++)
        {
            var step = Intended[i];
            if (i >= bot.Purchases.Count)
            {
                off.Add($"{step.Purchase.Name} never bought");
                continue;
            }
            var made = bot.Purchases[i];
            Assert.Equal((step.Purchase.Name, step.Xp), (made.Purchase.Name, (int)made.Xp));
            if (MathF.Abs(made.At - step.At) > MathF.Max(SlackSeconds, SlackShare * step.At))
                off.Add($"{step.Purchase.Name} at {made.At:0} s, planned at {step.At} s");
        }
        Assert.Empty(off);
        Assert.True(bot.LowestCash >= 0f, $"the cash fell to {bot.LowestCash}");
        Assert.True(bot.LongestIdle < 20f, $"the bot found nothing to do for {bot.LongestIdle:0} s");
        Assert.Empty(game.Warnings);
    }
}
