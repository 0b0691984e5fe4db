/*
 * Checks the stack the player carries and what survives of the player in save data, by playing
 * sessions of a world with a printer and, where needed, a rack. The player is walked between work
 * areas, and its stack is read through Player.Carry as it fills and empties. The save test writes
 * the player with SavePopulate, lets that session end and resumes a second one from the same
 * SaveData. The last test calls Player.Init on a hand-made record, which leaves only the start
 * spot and the look to be decided.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

public class PlayerCarryAndSaveTests
{
    private static PlaySession OfficeWithPrintedFlyers()
    {
        // Eight flyers are twice the four the arms hold, so the capacity ends the filling and not
        // an empty printer.
        var s = PlaySession.WithStations(Maple.Record("printer", 1, Maple.Repeat(Maple.Flyer, 8)), Maple.Record("flyer_rack", 1));
        // No supporters: what lies on the rack is what the player put there.
        foreach (var spawner in s.Agents!.Spawns) spawner.Enabled = false;
        return s;
    }

    [Fact]
    public void The_player_fills_its_arms_at_the_printer_up_to_its_capacity_and_stocks_the_rack_with_them()
    {
        using var s = OfficeWithPrintedFlyers();
        var carry = s.Player.Carry!;
        var flyer = s.Asset<ProductDef>("products/maple/Flyer");

        s.WalkToWorkArea("printer");
        s.RunUntil(() => s.Player.IsCarryFull, 3f, "the player's arms to fill");
        // One more second in the work area gives an overfill time to show; the count must still
        // equal the capacity.
        s.Run(1f);

        Assert.Equal(s.Player.Definition!.CarryCapacity, carry.TotalProductCount);
        Assert.Equal(4, carry.GetProductCount(flyer));

        s.WalkToWorkArea("flyer_rack");
        s.RunUntil(() => carry.TotalProductCount == 0, 3f, "the player's arms to empty");

        Assert.Equal(4, s.Station("flyer_rack").Shelf!.GetProductCount(flyer));
    }

    [Fact]
    public void The_saved_player_comes_back_with_its_stack_look_and_bought_steps_at_the_worlds_load_spot()
    {
        SaveData saved;
        Vector3 savedAt;
        using (var s = OfficeWithPrintedFlyers())
        {
            s.WalkToWorkArea("printer");
            s.RunUntil(() => s.Player.IsCarryFull, 3f, "the player's arms to fill");
            s.WalkTo(new Vector3(-6f, 0f, 4f));
            s.Player.Definition!.SpeedLevel = 2;
            // Raised only after the arms filled at four, so the stack comes back as four while the
            // resumed capacity reads 5. The two levels differ (2 and 1), so a mix-up between them
            // in the save would show.
            s.Player.Definition.CapacityLevel = 1;
            savedAt = s.PlayerAt;
            s.Player.SavePopulate(s.Save.World);
            saved = s.Save;
        }
        var record = saved.World.Player;
        Assert.Equal(savedAt, record.position);
        Assert.Equal("alex", record.character);
        Assert.Equal(new[] { Maple.Flyer, Maple.Flyer, Maple.Flyer, Maple.Flyer }, record.carryProductGuids);
        Assert.Equal((2, 1), (record.upgrades.levelSpeed, record.upgrades.levelCapacity));

        using var again = PlaySession.Resume(saved);

        Assert.Equal(4, again.Player.Carry!.TotalProductCount);
        Assert.Equal(Maple.Flyer, again.Player.Carry.GetTopProduct()!.UniqueId);
        Assert.Equal("alex", again.Player.Character!.Id);
        Assert.Equal((2, 1), (again.Player.Definition!.SpeedLevel, again.Player.Definition.CapacityLevel));
        Assert.Equal(5, again.Player.Definition.CarryCapacity);
        // a resumed world starts the player at its load spot, on the walking grid
        Assert.True(Vector3.Distance(again.Place("PlayerLoad"), again.PlayerAt) < 0.36f, $"the player stands at {again.PlayerAt}");
    }

    [Theory]
    [InlineData(true, "PlayerStart")]
    [InlineData(false, "PlayerLoad")]
    [InlineData(false, null)]
    public void The_player_starts_at_the_worlds_start_or_load_spot_or_else_where_it_was_saved(bool newWorld, string? spot)
    {
        using var s = PlaySession.NewGame();
        var record = new SaveData { World = { IsNewWorld = newWorld, Player = new SavePlayer { position = new Vector3(8f, 0f, -12f), character = "nobody" } } };
        // With the tag gone the load spot can't be found, and Init has to fall back to the saved
        // position (8, 0, -12).
        if (spot is null) SceneObject.FindWithTag(Vantrel.Idle.Player.LoadPositionTag)!.Tag = "Untagged";

        s.Player.Init(record);
        s.Step();

        var expected = spot is null ? new Vector3(8f, 0f, -12f) : s.Place(spot);
        Assert.True(Vector3.Distance(expected, s.PlayerAt) < 0.36f, $"the player stands at {s.PlayerAt}, not near {expected}");
        // an unknown look falls back to the first character
        Assert.Equal("alex", s.Player.Character!.Id);
    }
}
