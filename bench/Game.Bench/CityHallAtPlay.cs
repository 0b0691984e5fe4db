using System.Numerics;
using Engine;
using Vantrel.Idle;
using Range = Vantrel.Utils.Range;

namespace Game.Bench;

/// <summary>
/// Lindenport City Hall at its busiest, from its content: every office at its top level and producing, up to the citizens
/// the eighth level lets in arriving one a second, the runners, the clerk and the mail porter at work, paper trucks and
/// mail vans on both roads, the dog roaming, and the player walking to and fro across the lobby under a held mouse drag.
/// </summary>
internal sealed class CityHallAtPlay : WorldAtPlay
{
    private static readonly Vector2 WestEnd = new(-8f, -15f), EastEnd = new(8f, -15f);

    private CityHallAtPlay(EngineHost host, Vector2 screen) : base(host, screen, WestEnd, EastEnd) { }

    /// <summary>
    /// Loads the hall into <paramref name="host"/> with everything built and plays 150 s of it, so the citizens fill the
    /// lobby and the trucks have come. Throws when the hall did not fill.
    /// </summary>
    public static CityHallAtPlay Start(EngineHost host, Vector2 screen)
    {
        Engine.Maths.Rng.Seed(7);
        host.Input.ScreenSize = screen;
        BenchWorld.LoadWorld(host, "WorldCityHall", "the city hall scene");

        var citizens = (AgentGuestSpawn)host.Content!.Asset("spawns/cityhall/Citizens")!;
        foreach (var rule in citizens.GuestCount) rule.NextSpawnInterval = new Range(1f, 1f, true);

        string Guid(string product) => ((GuidAsset)host.Content!.Asset("products/cityhall/" + product)!).UniqueId!;
        var (ream, form, map, permit) = (Guid("Ream"), Guid("TaxForm"), Guid("CityMap"), Guid("Permit"));
        var save = new SaveData { Global = { WorldId = "cityhall" }, World = { Id = "cityhall", Cash = 50_000f, Xp = 700 } };
        foreach (var (id, level, product, count) in new[]
                 {
                     ("loading_dock", 2, ream, 20), ("copier", 3, ream, 6), ("copier_tray", 1, form, 10), ("map_printer", 2, map, 6),
                     ("forms_cubby", 3, form, 20), ("maps_cubby", 2, map, 10), ("stamp_press", 3, permit, 8), ("help_counter", 2, permit, 0),
                     ("permit_desk", 3, permit, 0), ("mail_room", 3, permit, 0), ("cashier", 3, permit, 0), ("dog_bed", 1, permit, 0),
                 })
            save.World.Stations!.Add(new SaveStation { id = id, level = level, shelfProductGuids = Enumerable.Repeat(product, count).ToList() });
        SceneObject.FindFirst<ControllerGame>()!.Init(save);

        var play = new CityHallAtPlay(host, screen);
        play.Warm(150f);
        var people = ControllerGame.AgentManager!.People;
        var guests = people.Count(a => a.AgentType == AgentType.GUEST);
        var player = ControllerGame.Player!;
        var trucks = 0;
        foreach (var road in SceneObject.FindAll<TruckManager>()) trucks += road.Count;
        if (guests < 12 || player.Mover?.IsMoving != true)
            throw new InvalidOperationException($"the hall did not fill: {guests} guests, player moving {player.Mover?.IsMoving}");
        Console.WriteLine($"// {guests} citizens, {people.Count - guests} helpers, {trucks} trucks on the roads, " +
                          $"{ControllerGame.Level!.Stats.Get(Stats.StatType.GUESTS_SERVED)} served so far, player at {player.Transform.Position}");
        return play;
    }
}
