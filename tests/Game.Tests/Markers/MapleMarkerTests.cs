/*
 * Plays marker payment and production on the real Maple content, through worlds that PlaySession
 * starts fresh, from station records or from a save. Each test takes its stations by id, moves the
 * player onto a marker where something has to be paid for, and steps the world until a condition
 * holds or a time limit passes. Cash, marker texts, shelves and the printed or made counters are
 * then compared with the prices. Counters are read before the action, so only the difference
 * counts.
 */
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.Markers;

/// <summary>World 1's markers and producers on the real content, walked to with the pointer.</summary>
public class MapleMarkerTests
{
    private const string Petition = "d7e96a49-4d01-48fe-9ea0-70213b036e9f";

    [Fact]
    public void A_new_office_builds_the_printer_from_its_pad_and_the_printer_starts_printing_flyers()
    {
        using var world = PlaySession.NewGame();
        // The pad is held in a local because Station.MarkerUpgrade returns another marker after
        // the level-up, and the old one has to be checked for removal.
        var printer = world.Station("printer");
        var pad = printer.MarkerUpgrade!;
        Assert.True(pad.SceneObject.ActiveInHierarchy);
        Assert.Equal("10", pad.Progress!.price!.text!.Value);
        Assert.Equal(Utilities.GetColor(0x2A9D8F), pad.background!.Color);
        Assert.Equal(Utilities.GetColor(0xF4A261), pad.progress!.Color);
        Assert.Equal("icon_cash", pad.cashIcon!.Sprite?.Name);
        Assert.Equal("Build Flyer printer", pad.textTitle!.Value);
        var flyersPrinted = world.Asset<StatCounter>("counters/maple/FlyersPrinted");
        var printedBefore = flyersPrinted.Amount;

        world.StandOnMarker("printer");
        world.RunUntil(() => printer.Level == 1, 3f, "the printer to be built");

        // The flyer printer's price of 10 has been taken, which leaves 20.
        Assert.Equal(20f, world.Cash, 1);
        Assert.False(pad.IsAlive());
        var next = printer.MarkerUpgrade!;
        // Level 1 asks for an experience level the new office does not have yet.
        Assert.True(next.lockedHolder!.ActiveSelf);
        Assert.Equal("2", next.lockedText!.Value);
        world.RunUntil(() => printer.Shelf!.Products.Count == 2, 7f, "two flyers");
        Assert.All(printer.Shelf!.Products, p => Assert.Equal(Play.Maple.Flyer, p.Definition!.UniqueId));
        Assert.Equal(printedBefore + 2, flyersPrinted.Amount);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void With_too_little_cash_the_pad_keeps_what_was_paid_across_a_save_and_the_rest_builds_it_later()
    {
        // Declared outside the block so the save outlives the first world, which is disposed
        // before Resume starts the second.
        SaveData saved;
        using (var world = PlaySession.WithStations(Play.Maple.Record("printer", 1), Play.Maple.Record("flyer_rack", 0)))
        {
            // The rack costs 15, so 6 in cash runs out with 9 still to pay.
            world.Level.ResourceCash!.Set(6f, false, 0f);
            var rack = world.Station("flyer_rack");
            Assert.True(rack.MarkerUpgrade!.SceneObject.ActiveInHierarchy);

            world.StandOnMarker("flyer_rack");
            world.RunUntil(() => world.Cash <= 0f, 3f, "the cash to run out");
            world.Run(0.5f);

            Assert.Equal((0, 9f), (rack.Level, rack.MoneyLeftToUpgrade));
            Assert.Equal("9", rack.MarkerUpgrade!.Progress!.price!.text!.Value);
            // Has to run while the first world is alive, as it reads the running game controller.
            saved = ControllerGame.Instance!.BuildSaveData();
        }

        Assert.Equal(6f, saved.World.Stations!.Single(s => s.id == "flyer_rack").progress, 2);
        // Only the cash is raised in the save. The 6 already paid stays in the rack's record, so
        // the second visit takes 9 of the 20 and leaves 11.
        saved.World.Cash = 20f;
        using var again = PlaySession.Resume(saved);
        Assert.Equal(9f, again.Station("flyer_rack").MoneyLeftToUpgrade, 2);
        again.StandOnMarker("flyer_rack");
        again.RunUntil(() => again.Station("flyer_rack").Level == 1, 3f, "the rack to be built");
        Assert.Equal(11f, again.Cash, 1);
    }

    [Fact]
    public void The_button_press_turns_petitions_from_the_tray_into_buttons_in_its_bowl()
    {
        using var world = PlaySession.WithStations(
            Play.Maple.Record("petition_tray", 1, Play.Maple.Repeat(Petition, 3)),
            Play.Maple.Record("button_press", 1));
        var tray = world.Station("petition_tray");
        var press = world.Station("button_press");
        var made = world.Asset<StatCounter>("counters/maple/ButtonsMade");
        var before = made.Amount;

        world.RunUntil(() => press.Shelf!.Products.Count == 3, 12f, "three buttons");
        // The extra seconds would reveal a fourth button or a double count, since the wait above
        // ends as soon as three are there.
        world.Run(4f);

        Assert.Equal((0, 3, before + 3), (tray.Shelf!.Products.Count, press.Shelf!.Products.Count, made.Amount));
        Assert.Empty(world.Warnings);
    }
}
