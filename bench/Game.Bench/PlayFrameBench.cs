using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;
using Range = Vantrel.Utils.Range;

namespace Game.Bench;

/// <summary>
/// A headless frame of Maple Ward at play, from its content: every station built, the printer, coffee machine and
/// button press producing, the volunteers fetching, up to 30 supporters coming in by the world's own rules, taking
/// their orders, paying at the desk and the box onto the cash piles, and the player walking in circles under a
/// held mouse drag through the joystick.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    private const int Guests = 30;
    private const float FrameTime = 1f / 60f;

    // The drag points from the player to one end of a walk across the office floor, then to the other, so the player
    // walks to and fro; the camera looks north, so up the screen is north.
    private static readonly Vector2 SteerFrom = new(540, 640);
    private const float Drag = 300f;
    private static readonly Vector2 WestEnd = new(-6f, -6f), EastEnd = new(6f, -6f);

    private const string Flyer = "779e51a0-9aa5-49bc-9c2b-a35e778951d8";
    private const string Coffee = "00c59355-6dea-461f-8241-8c49a9cea8f2";
    private const string Petition = "d7e96a49-4d01-48fe-9ea0-70213b036e9f";
    private const string Button = "4986b642-cea3-4921-acaa-a851aaebf716";

    private EngineHost _host = null!;
    private bool _westward = true;
    private int _firstArrival;

    /// <summary>Off, the spawner lets nobody more in once the office has filled, so the frame shows what play costs without arrivals.</summary>
    [Params(true, false)]
    public bool Arrivals { get; set; } = true;

    /// <summary>Supporters who have come in since the office filled.</summary>
    public int ArrivalsSinceSetup => ControllerGame.AgentManager!.AgentId - _firstArrival;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Engine.Rng.Seed(7);
        _host = new EngineHost(ContentFolder.FindRepositoryContent(AppContext.BaseDirectory));
        _host.Input.ScreenSize = new Vector2(1080, 1920);
        new SceneObject("Controller").AddComponent<Controller>().Init();
        var load = Scenes.LoadAsync("WorldMaple", additive: false);
        _host.RunUntil(() => load.IsDone, 2f, "the Maple Ward scene");

        // Thirty supporters at most, one every second, whatever the experience level allows.
        var supporters = (AgentGuestSpawn)_host.Content!.Asset("spawns/maple/Supporters")!;
        foreach (var rule in supporters.GuestCount)
        {
            rule.MaxCount = Guests;
            rule.NextSpawnInterval = new Range(1f, 1f, true);
        }

        var save = new SaveData { Global = { WorldId = "maple" }, World = { Id = "maple", Cash = 50_000f, Xp = 400 } };
        foreach (var (id, level, product, count) in new[]
                 {
                     ("printer", 3, Flyer, 0), ("flyer_rack", 3, Flyer, 16), ("coffee_machine", 3, Coffee, 0), ("coffee_counter", 2, Coffee, 9),
                     ("donation_box", 2, Flyer, 0), ("signup_desk", 2, Flyer, 0), ("petition_tray", 1, Petition, 10), ("button_press", 2, Button, 10),
                 })
            save.World.Stations!.Add(new SaveStation { id = id, level = level, shelfProductGuids = Enumerable.Repeat(product, count).ToList() });
        SceneObject.FindFirst<ControllerGame>()!.Init(save);

        // Everyone has come in and found a station, the piles hold money and every list has grown.
        // The mouse goes down where the joystick is to appear, then drags from there.
        _host.Input.Pointers.Add((0, SteerFrom));
        _host.Step(FrameTime);
        for (var i = 0; i < 150 * 60; i++) Frame();
        var people = ControllerGame.AgentManager!.People;
        var guests = people.FindAll(a => a.AgentType == AgentType.GUEST).Count;
        var piles = SceneObject.FindAll<MoneyStack>().FindAll(p => p.Money > 0f).Count;
        var player = ControllerGame.Player!;
        if (guests < Guests * 2 / 3 || player.Mover?.IsMoving != true)
            throw new InvalidOperationException($"the office did not fill: {guests} supporters, player moving {player.Mover?.IsMoving}");
        if (!Arrivals)
            foreach (var rule in supporters.GuestCount)
                rule.MaxCount = 0;
        _firstArrival = ControllerGame.AgentManager!.AgentId;
        Console.WriteLine($"// arrivals {(Arrivals ? "on" : "off")}: {guests} supporters and {people.Count - guests} volunteers inside, {piles} piles holding money, " +
                          $"{ControllerGame.Level!.Stats.Get(Stats.StatType.GUESTS_SERVED)} served so far, player at {player.Transform.Position}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        var at = ControllerGame.Player!.Transform.Position;
        var toward = (_westward ? WestEnd : EastEnd) - new Vector2(at.X, at.Z);
        if (toward.Length() < 1f) _westward = !_westward;
        _host.Input.Pointers[0] = (0, SteerFrom + Vector2.Normalize(toward) * Drag);
        _host.Step(FrameTime);
    }
}
