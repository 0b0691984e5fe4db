using Engine;
using Newtonsoft.Json.Linq;
using Vantrel.Idle;

namespace Game.Tests.Foundation;

/// <summary>
/// The one way a test starts a world from the content: the global controller, the world's scene loaded, and its world
/// controller started from a saved record, which starts the level, stations, agents and roads in the game's own order.
/// </summary>
public static class WorldStart
{
    private const string MainScene = "scenes/Main.scene.json";

    /// <summary>The world ids and their scenes, as the main scene's world selector lists them.</summary>
    public static IReadOnlyDictionary<string, string> WorldScenes(ContentDatabase content)
    {
        var map = new Dictionary<string, string>();
        var main = content.ReadJson(MainScene) ?? throw new InvalidOperationException($"the content has no {MainScene}");
        foreach (var selector in main.SelectTokens("$..components[?(@.type == 'WorldSelector')]"))
            foreach (var world in selector["SceneReferences"] ?? new JArray())
                if (world.Value<string>("Id") is { } id && world.Value<string>("SceneReference") is { } scene) map[id] = scene;
        if (map.Count == 0) throw new InvalidOperationException($"{MainScene} lists no world scenes");
        return map;
    }

    /// <summary>The scene that holds a world.</summary>
    public static string SceneOf(string worldId) =>
        WorldScenes(ContentDatabase.Current ?? throw new InvalidOperationException("no content is mounted"))
            .TryGetValue(worldId, out var scene) ? scene : throw new InvalidOperationException($"no world \"{worldId}\" in {MainScene}");

    /// <summary>
    /// Makes the global controller and loads the scene as the only one, as the world selector would; with
    /// <paramref name="dialogs"/> the controller is the game's own, with its dialog layer and sound and haptics.
    /// </summary>
    public static void Load(EngineHost host, string scene, bool dialogs = false)
    {
        if (dialogs) Controller.CreateFromTemplate().Init();
        else new SceneObject("Controller").AddComponent<Controller>().Init();
        var load = Scenes.LoadAsync(scene, additive: false);
        host.RunUntil(() => load.IsDone, 2f, "the " + scene + " scene");
    }

    /// <summary>Starts the loaded world from the record.</summary>
    public static ControllerGame Begin(SaveData save)
    {
        var world = SceneObject.FindFirst<ControllerGame>() ?? throw new InvalidOperationException("the loaded scene has no world controller");
        world.Init(save);
        return world;
    }

    /// <summary>Loads the scene and starts its world from the record; <paramref name="prepare"/> runs in between.</summary>
    public static ControllerGame Start(EngineHost host, string scene, SaveData save, Action? prepare = null, bool dialogs = false)
    {
        Load(host, scene, dialogs);
        prepare?.Invoke();
        return Begin(save);
    }
}
