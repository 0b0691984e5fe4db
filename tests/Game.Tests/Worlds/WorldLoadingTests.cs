using Engine;
using Vantrel.Idle;

namespace Game.Tests.Worlds;

public class WorldLoadingTests
{
    [Fact]
    public void A_first_start_with_an_empty_store_loads_the_default_world_as_new_and_saves_its_id()
    {
        using var game = new WorldsFixture();
        var world = game.Boot();
        game.Host.Step();

        Assert.Equal("maple", ControllerGame.WorldId);
        Assert.Equal("WorldMaple", Scenes.Active.Name);
        Assert.Contains("\"WorldId\": \"maple\"", game.Text(ControllerSaveGame.GLOBAL_SAVE_NAME));
        Assert.NotNull(game.Text(ControllerSaveGame.WorldKey("maple")));
        Assert.Equal(30f, ControllerGame.Level!.ResourceCash!.Amount);
        Assert.True(game.Logs.Contains(ControllerGame.INITED_LOG, LogLevel.Info), string.Join("\n", game.Logs.Entries.Select(e => e.Message)));
    }
}
