/*
 * Times three units on each machine and watches its beacon meanwhile. Listeners on the model's
 * begin and end events record when a unit ran, while the polling condition samples the light in
 * between.
 */
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Content;

/// <summary>A machine's beacon blinks while it makes a unit and paces the unit without holding it up.</summary>
public sealed class ProductionBeaconTests
{
    [Theory]
    [InlineData("printer", 0)]
    [InlineData("coffee_machine", 0)]
    [InlineData("button_press", 6)]
    public void The_beacon_blinks_through_each_unit_and_the_unit_still_takes_its_own_time(string id, int petitionsToPress)
    {
        // the press turns petitions from the tray into buttons
        var tray = Maple.Record("petition_tray", 1, Maple.Repeat(Maple.Petition, petitionsToPress));
        // The press gets a tray of petitions to work from; the other machines are resumed alone.
        using var game = PlaySession.Resume(Maple.Saved(petitionsToPress > 0 ? [Maple.Record(id, 1), tray] : [Maple.Record(id, 1)]));
        var station = game.Station(id);
        var model = station.Model!;
        Assert.True(model.ProductionAnimation is { HasBehaviour: true }, "a production animation with its state's behaviour");
        var lit = model.ProductionAnimation!.Transform.Find("Lit")!.SceneObject;

        var units = new List<(float Begin, float End, bool Blinked)>();
        var begin = float.NaN;
        var blinked = false;
        // Resets the flag with every unit, so a blink in one cannot count for the next.
        model.OnProductionBegin.AddListener(_ => (begin, blinked) = (Time.Now, false));
        model.OnProductionEnd.AddListener(() => units.Add((begin, Time.Now, blinked)));
        game.RunUntil(() =>
        {
            // One lit sample during a unit is enough.
            blinked |= lit.ActiveSelf;
            return units.Count >= 3;
        }, 60f, "three units made");

        var time = station.ProductionTime;
        foreach (var (start, end, unitBlinked) in units)
        {
            Assert.True(unitBlinked, "the beacon lit during the unit");
            // A unit may end up to one 60 Hz frame late but never early, with a millisecond for
            // rounding.
            Assert.InRange(end - start, time - 1e-3f, time + 1f / 60f + 1e-3f);
        }
        game.Run(0.2f);
        Assert.False(lit.ActiveSelf && model.ProductionAnimation.IsCompleted, "the beacon dark between units");
        Assert.Empty(game.Warnings);
    }
}
