using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class ControllerGameTests
{
    [Fact]
    public void Save_requests_are_ignored_without_a_world_and_merged_with_their_reasons_in_one()
    {
        using var host = new FlowHost();
        ControllerGame.Save("xp");
        Assert.Null(ControllerGame.Instance);

        var game = host.StartWorld();
        host.Step();
        Assert.False(game.IsMarkedForSaving);
        ControllerGame.Save("xp");
        ControllerGame.Save("resource cash");
        ControllerGame.Save("xp");
        ControllerGame.Save(null);

        Assert.True(game.IsMarkedForSaving);
        Assert.Equal(new[] { "xp", "resource cash", "(default)" }, game.SaveSources);
    }

    [Fact]
    public void The_game_clock_continues_from_the_saved_time_and_a_destroyed_world_counts_as_absent()
    {
        using var host = new FlowHost();
        host.Run(5f);
        var game = host.StartWorld("world_3", savedGameTime: 100f);

        host.Run(2f);

        Assert.Equal(102f, ControllerGame.GameTime, 2);
        Assert.Equal("world_3", ControllerGame.WorldId);
        Assert.Equal(Time.Now, ControllerGame.SessionTime);

        SceneObject.Destroy(game);
        Assert.Null(ControllerGame.Instance);
        Assert.Null(ControllerGame.WorldId);
        host.StartWorld("world_4");
        Assert.Equal("world_4", ControllerGame.WorldId);
    }

    [Fact]
    public void A_second_init_while_a_world_is_registered_does_nothing()
    {
        using var host = new FlowHost();
        var first = host.StartWorld("world_1");
        var second = new SceneObject("Game 2").AddComponent<ControllerGame>();

        second.Init(new SaveData { Global = { WorldId = "world_2" } });

        Assert.Same(first, ControllerGame.Instance);
        Assert.Equal("world_1", ControllerGame.WorldId);
    }

    [Fact]
    public void The_world_offers_the_save_store_and_the_analytics_of_the_loaded_scenes_while_it_runs()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var analytics = new SceneObject("Analytics").AddComponent<ControllerAnalytics>();
        Assert.Null(ControllerGame.SaveGame);
        Assert.Null(ControllerGame.Analytics);

        var game = host.StartWorld();
        Assert.Same(save, ControllerGame.SaveGame);
        Assert.Same(analytics, ControllerGame.Analytics);

        SceneObject.Destroy(game);
        Assert.Null(ControllerGame.SaveGame);
        Assert.Null(ControllerGame.Analytics);
    }
}
