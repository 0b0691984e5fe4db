using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// Maple Ward at play, from its content: every station built, the printer, coffee machine and button press producing,
/// the volunteers fetching, up to 30 supporters coming in by the world's own rules, taking their orders, paying at the
/// desk and the box onto the cash piles, and the player walking to and fro under a held mouse drag through the joystick.
/// The headless and the window frame benchmarks share it.
/// </summary>
internal sealed class MapleAtPlay : WorldAtPlay
{
    public const int Guests = 30;

    // The player walks to and fro across the office floor between these ends.
    private static readonly Vector2 WestEnd = new(-6f, -6f), EastEnd = new(6f, -6f);

    private const string Flyer = "779e51a0-9aa5-49bc-9c2b-a35e778951d8";
    private const string Coffee = "00c59355-6dea-461f-8241-8c49a9cea8f2";
    private const string Petition = "d7e96a49-4d01-48fe-9ea0-70213b036e9f";
    private const string Button = "4986b642-cea3-4921-acaa-a851aaebf716";

    private MapleAtPlay(EngineHost host, Vector2 screen) : base(host, screen, WestEnd, EastEnd) { }

    /// <summary>
    /// Loads the world into <paramref name="host"/>, builds the office and plays 150 s of it, so everyone has come in and
    /// found a station, the piles hold money and every list has grown. Throws when the office did not fill.
    /// </summary>
    public static MapleAtPlay Start(EngineHost host, Vector2 screen) => Start(host, screen, Guests, 1);

    /// <summary>As <see cref="Start(EngineHost, Vector2)"/> with up to <paramref name="guests"/> supporters, arriving <paramref name="scale"/> times faster.</summary>
    public static MapleAtPlay Start(EngineHost host, Vector2 screen, int guests, int scale)
    {
        Engine.Maths.Rng.Seed(7);
        host.Input.ScreenSize = screen;
        BenchWorld.LoadWorld(host, "WorldMaple", "the Maple Ward scene");

        // Thirty supporters at most (or the count asked for), one every second (or as much faster), whatever the experience level allows.
        var supporters = (AgentGuestSpawn)host.Content!.Asset("spawns/maple/Supporters")!;
        BenchWorld.Crowd(supporters, scale, 1f / scale);
        foreach (var rule in supporters.GuestCount) rule.MaxCount = guests;
        var counts = BenchWorld.Crowd(supporters, 1);

        var save = new SaveData { Global = { WorldId = "maple" }, World = { Id = "maple", Cash = 50_000f, Xp = 400 } };
        foreach (var (id, level, product, count) in new[]
                 {
                     ("printer", 3, Flyer, 0), ("flyer_rack", 3, Flyer, 16), ("coffee_machine", 3, Coffee, 0), ("coffee_counter", 2, Coffee, 9),
                     ("donation_box", 2, Flyer, 0), ("signup_desk", 2, Flyer, 0), ("petition_tray", 1, Petition, 10), ("button_press", 2, Button, 10),
                 })
            save.World.Stations!.Add(new SaveStation { id = id, level = level, shelfProductGuids = Enumerable.Repeat(product, count).ToList() });
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        BenchWorld.Recount(supporters, counts);

        var play = new MapleAtPlay(host, screen);
        play.Warm(150f);
        var people = ControllerGame.AgentManager!.People;
        var inside = people.FindAll(a => a.AgentType == AgentType.GUEST).Count;
        var piles = SceneObject.FindAll<MoneyStack>().FindAll(p => p.Money > 0f).Count;
        var player = ControllerGame.Player!;
        if (inside < guests * 2 / 3 || player.Mover?.IsMoving != true)
            throw new InvalidOperationException($"the office did not fill: {inside} supporters, player moving {player.Mover?.IsMoving}");
        Console.WriteLine($"// {inside} supporters and {people.Count - inside} volunteers inside, {piles} piles holding money, " +
                          $"{ControllerGame.Level!.Stats.Get(Stats.StatType.GUESTS_SERVED)} served so far, player at {player.Transform.Position}");
        return play;
    }
}
