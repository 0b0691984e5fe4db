using System.Numerics;
using Engine;
using Vantrel.Idle;
using Range = Vantrel.Utils.Range;

namespace Game.Bench;

/// <summary>
/// Lindenport City Hall out on its courtyard, from its content: its stations built, the trucks on both roads, citizens
/// arriving one every two seconds, the dog about, and the player walking to and fro across the courtyard's lawn under a
/// held mouse drag, so the grass fills the view.
/// </summary>
internal sealed class CityHallLawnAtPlay : WorldAtPlay
{
    private static readonly Vector2 WestEnd = new(-7f, 14f), EastEnd = new(7f, 14f);

    private CityHallLawnAtPlay(EngineHost host, Vector2 screen) : base(host, screen, WestEnd, EastEnd) { }

    /// <summary>Loads City Hall into <paramref name="host"/> with its stations built and plays 90 s of it, the player out on the lawn.</summary>
    public static CityHallLawnAtPlay Start(EngineHost host, Vector2 screen)
    {
        Engine.Maths.Rng.Seed(7);
        host.Input.ScreenSize = screen;
        BenchWorld.LoadWorld(host, "WorldCityHall", "the City Hall scene");
        BenchWorld.LeaveOutIntro();

        var citizens = (AgentGuestSpawn)host.Content!.Asset("spawns/cityhall/Citizens")!;
        foreach (var rule in citizens.GuestCount) rule.NextSpawnInterval = new Range(2f, 2f, true);

        string Guid(string product) => ((GuidAsset)host.Content!.Asset("products/" + product)!).UniqueId!;
        var (ream, form) = (Guid("cityhall/Ream"), Guid("cityhall/TaxForm"));
        var save = new SaveData { Global = { WorldId = "cityhall" }, World = { Id = "cityhall", Cash = 50_000f, Xp = 300 } };
        foreach (var (id, level, product, count) in new[]
                 {
                     ("loading_dock", 1, ream, 6), ("copier", 2, ream, 0), ("copier_tray", 1, form, 0), ("forms_cubby", 2, form, 10),
                     ("cashier", 1, form, 0), ("mail_room", 1, form, 0), ("dog_bed", 1, form, 0),
                 })
            save.World.Stations!.Add(new SaveStation { id = id, level = level, shelfProductGuids = Enumerable.Repeat(product, count).ToList() });
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        var player = ControllerGame.Player!;
        player.Transform.Position = new Vector3(0f, 0f, 14f);

        var play = new CityHallLawnAtPlay(host, screen);
        play.Warm(90f);
        var people = ControllerGame.AgentManager!.People;
        var guests = people.FindAll(a => a.AgentType == AgentType.GUEST).Count;
        if (player.Mover?.IsMoving != true || player.Transform.Position.Z < 10f)
            throw new InvalidOperationException($"the player is not walking the courtyard: at {player.Transform.Position}, moving {player.Mover?.IsMoving}");
        Console.WriteLine($"// {guests} citizens, {people.Count - guests} helpers, {SceneObject.FindAll<Truck>().Count} trucks, player at {player.Transform.Position}");
        return play;
    }
}
