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
        // The headless recorder keeps a short history only, so its list of plays stops growing at play as a real device's would.
        if (AudioMixer.Current.Backend is RecordingAudioBackend recorder) recorder.PlaysKept = 1024;
    }

    /// <summary>Maple Ward from the repository's content in a quiet host (no console log, the random source seeded 7), its intro left out.</summary>
    public static EngineHost QuietMaple()
    {
        Log.WriteToConsole = false;
        Engine.Maths.Rng.Seed(7);
        var host = RepositoryHost();
        LoadWorld(host, "WorldMaple", "the Maple Ward scene");
        LeaveOutIntro();
        return host;
    }

    /// <summary>
    /// A new game's record of Maple Ward with its five counters at level 2, its stations' producers taken out of the
    /// scene before the world starts, so a crowd benchmark measures the crowd only.
    /// </summary>
    public static SaveData MapleCountersWithoutProducers()
    {
        var save = new SaveData { Global = { WorldId = "maple" }, World = SaveDataWorld.CreateDefault("maple") };
        foreach (var id in new[] { "flyer_rack", "coffee_counter", "donation_box", "signup_desk", "button_press" })
            save.World.Stations!.Add(new SaveStation { id = id, level = 2 });
        foreach (var producer in SceneObject.FindAll<StationProduce>(includeInactive: true)) SceneObject.Destroy(producer);
        return save;
    }

    /// <summary>Leaves a new world's intro scene out, so the benchmark's player has the joystick from the first frame.</summary>
    public static void LeaveOutIntro()
    {
        foreach (var intro in SceneObject.FindAll<WorldGameIntro>()) intro.Enabled = false;
    }

    /// <summary>
    /// Lets <paramref name="scale"/> times a spawner's count of each level in, <paramref name="interval"/> seconds apart
    /// (none keeps the authored pace), with its rules' cool-downs as much shorter, so the crowd arrives as much faster.
    /// The world's start brings each count inside the game's bound; <see cref="Recount"/> after it puts them back.
    /// </summary>
    public static int[] Crowd(AgentGuestSpawn spawner, int scale, float? interval = null)
    {
        foreach (var rule in spawner.GuestCount)
        {
            rule.MaxCount *= scale;
            if (interval is { } every) rule.NextSpawnInterval = new Vantrel.Utils.Range(every, every, true);
        }
        if (scale > 1)
            foreach (var item in spawner.SpawnItems)
                foreach (var requirement in item.Requirements ?? new List<Requirement>())
                    if (requirement.Type == Requirement.RequirementType.SPAWN_COOL_DOWN) requirement.Value /= scale;
        return spawner.GuestCount.ConvertAll(rule => rule.MaxCount).ToArray();
    }

    /// <summary>Gives a spawner's count rules the counts <see cref="Crowd"/> set, past the bound the world's start brought them inside.</summary>
    public static void Recount(AgentGuestSpawn spawner, int[] counts)
    {
        for (var i = 0; i < counts.Length && i < spawner.GuestCount.Count; i++) spawner.GuestCount[i].MaxCount = counts[i];
    }
}
