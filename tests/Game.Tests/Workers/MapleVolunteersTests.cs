/*
 * Opens Maple Ward from saved station levels that bring in two workers together, then lets the
 * game run until both shelves have been stocked and three guests served. RunUntil's limit of 180
 * seconds is what catches volunteers that block each other.
 */
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Workers;

/// <summary>Maple Ward with both volunteers hired at once: they come in on the same spot and must still go to work.</summary>
public class MapleVolunteersTests
{
    [Fact]
    public void Two_volunteers_hired_together_stock_the_rack_and_the_counter_and_supporters_are_served()
    {
        using var game = PlaySession.WithStations(Maple.Record("printer", 1), Maple.Record("flyer_rack", 3), Maple.Record("coffee_machine", 1), Maple.Record("coffee_counter", 2));
        var volunteers = game.Agents!.People.FindAll(a => a.AgentType == AgentType.WORKER);
        Assert.Equal(2, volunteers.Count);

        var rack = game.Station("flyer_rack");
        var counter = game.Station("coffee_counter");
        // Each flag stays set once its shelf has held something, as one shelf may be emptied again
        // before the other is filled.
        bool rackStocked = false, counterStocked = false;
        game.RunUntil(() =>
        {
            rackStocked |= rack.Shelf!.Products.Count > 0;
            counterStocked |= counter.Shelf!.Products.Count > 0;
            return rackStocked && counterStocked && game.Stat(Stats.StatType.GUESTS_SERVED) >= 3;
        }, 180f, "both shelves stocked by the volunteers and supporters served");
    }
}
