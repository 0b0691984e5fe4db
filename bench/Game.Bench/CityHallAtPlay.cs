using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// Lindenport City Hall at play, from its content: every station of the scene at its top level, the citizens the top
/// level lets in arriving at the pace the benchmark sets, the trucks and workers at their rounds, and the player walking
/// to and fro across the hall under a held mouse drag.
/// </summary>
internal sealed class CityHallAtPlay : WorldAtPlay
{
    private static readonly Vector2 WestEnd = new(-6f, -14f), EastEnd = new(6f, -14f);

    private CityHallAtPlay(EngineHost host, Vector2 screen) : base(host, screen, WestEnd, EastEnd) { }

    /// <summary>
    /// Loads the hall into <paramref name="host"/> with everything built and plays 150 s of it with <paramref name="scale"/>
    /// times the citizens each level lets in, arriving as much faster. Throws when the hall did not fill.
    /// </summary>
    public static CityHallAtPlay Start(EngineHost host, Vector2 screen, int scale)
    {
        Engine.Maths.Rng.Seed(7);
        host.Input.ScreenSize = screen;
        BenchWorld.LoadWorld(host, "WorldCityHall", "the city hall scene");

        var citizens = (AgentGuestSpawn)host.Content!.Asset("spawns/cityhall/Citizens")!;
        var counts = BenchWorld.Crowd(citizens, scale, 1f / scale);

        var save = new SaveData { Global = { WorldId = "cityhall" }, World = { Id = "cityhall", Cash = 50_000f, Xp = 5_000 } };
        foreach (var station in SceneObject.FindAll<Station>(includeInactive: true))
            if (!string.IsNullOrEmpty(station.Id) && station.StationDef?.Lvls is { Count: > 0 } levels)
                save.World.Stations!.Add(new SaveStation { id = station.Id, level = levels.Count });
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        BenchWorld.Recount(citizens, counts);

        var play = new CityHallAtPlay(host, screen);
        play.Warm(150f);
        var people = ControllerGame.AgentManager!.People;
        var guests = people.FindAll(a => a.AgentType == AgentType.GUEST).Count;
        var player = ControllerGame.Player!;
        if (guests < 8 * scale || player.Mover?.IsMoving != true)
            throw new InvalidOperationException($"the hall did not fill: {guests} citizens, player moving {player.Mover?.IsMoving}");
        Console.WriteLine($"// {guests} citizens and {people.Count - guests} helpers inside, " +
                          $"{ControllerGame.Level!.Stats.Get(Stats.StatType.GUESTS_SERVED)} served so far, player at {player.Transform.Position}");
        return play;
    }
}
