using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>The set-up the world benchmarks share: the repository's content and a world scene loaded from it.</summary>
internal static class BenchWorld
{
    /// <summary>A headless host on the repository's content (none when the benchmark runs outside the repository).</summary>
    public static EngineHost RepositoryHost() => new(ContentFolder.FindRepositoryContent(AppContext.BaseDirectory));

    /// <summary>Starts the game controller and loads <paramref name="scene"/> in place of the current one.</summary>
    public static void LoadWorld(EngineHost host, string scene, string description, bool dialogs = false)
    {
        // With dialogs, the game's own global controller and its dialog layer; otherwise a bare one.
        if (dialogs) Controller.CreateFromTemplate().Init();
        else new SceneObject("Controller").AddComponent<Controller>().Init();
        var load = Scenes.LoadAsync(scene, additive: false);
        host.RunUntil(() => load.IsDone, 2f, description);
    }

    /// <summary>Leaves a new world's intro scene out, so the benchmark's player has the joystick from the first frame.</summary>
    public static void LeaveOutIntro()
    {
        foreach (var intro in SceneObject.FindAll<WorldGameIntro>()) intro.Enabled = false;
    }
}
