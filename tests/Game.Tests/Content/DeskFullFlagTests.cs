/*
 * Follows the desk's flag through one full cycle in a resumed game. The desk is restored with
 * exactly as many petitions as the level holds, which blocks its queue and raises the flag, until
 * the player walks over and takes some away.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Content;

/// <summary>The sign-up desk's flag: up while a full pile holds its line, down again once the player has carried the pile off.</summary>
public sealed class DeskFullFlagTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_flag_rises_while_the_full_desk_holds_its_line_and_lowers_once_its_pile_is_carried_off(int level)
    {
        // Read from a separate session that is closed again before the real one opens.
        var capacity = StocksOf(level);
        using var game = PlaySession.Resume(Maple.Saved(Maple.Record("signup_desk", level, Maple.Repeat(Maple.Petition, capacity))));
        var desk = game.Station("signup_desk");
        var flag = desk.Model!.GetComponentInChildren<DeskAnimator>()!;
        var arm = flag.Transform.Find("Arm")!;
        Assert.True(desk.Shelf!.IsFull);

        game.Run(1f);
        Assert.True(desk.Queue!.QueueBlocked);
        Assert.True(flag.GetComponent<Animator>()!.GetBool("Full"));
        // The value is the cosine of the arm's tilt: above 0.98 is within about 11 degrees of
        // upright, below 0.1 more than 84 degrees over.
        Assert.True(Upright(arm) > 0.98f, $"the flag stands at {Upright(arm)} with the line held");

        game.WalkToWorkArea("signup_desk");
        // One petition taken already ends the full state; the extra second lets the arm come down.
        game.RunUntil(() => !desk.Shelf.IsFull, 10f, "the player to take petitions off the desk");
        game.Run(1f);
        Assert.False(desk.Queue.QueueBlocked);
        Assert.True(Upright(arm) < 0.1f, $"the flag stands at {Upright(arm)} with the line open");
        Assert.Empty(game.Warnings);
    }

    // How far the flag's arm points up: 1 upright, 0 lying flat.
    private static float Upright(Transform arm) => Vector3.Dot(Vector3.Transform(Vector3.UnitY, arm.Rotation), Vector3.UnitY);

    private static int StocksOf(int level)
    {
        using var game = PlaySession.Resume(Maple.Saved(Maple.Record("signup_desk", level)));
        return game.Station("signup_desk").GetTotalStockCount();
    }
}
