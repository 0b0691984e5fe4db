using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;
using Range = Vantrel.Utils.Range;

namespace Game.Bench;

/// <summary>
/// A headless frame of City Hall during its busiest crisis, the Founders' Day parade: the offices built, the citizens
/// the seventh level lets in, and the parade's eight tourists waiting at the maps cubby on top, with the crisis's row,
/// boosts and tint on, while the player walks the lobby under a held mouse drag. On a 1080x1920 screen.
/// </summary>
[MemoryDiagnoser]
public class CityHallParadeFrameBench
{
    private EngineHost _host = null!;
    private CityHallAtParade _play = null!;
    private int _firstArrival;

    /// <summary>With the parade on (its tourists waiting), or the same hall with the parade already past, for comparison.</summary>
    [Params(false, true)]
    public bool Parade { get; set; } = true;

    /// <summary>Citizens and helpers who have come in since the parade filled the hall.</summary>
    public int ArrivalsSinceSetup => ControllerGame.AgentManager!.AgentId - _firstArrival;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Diagnostics.Log.WriteToConsole = false;
        _host = BenchWorld.RepositoryHost();
        _play = CityHallAtParade.Start(_host, new Vector2(1080, 1920), Parade);
        _firstArrival = ControllerGame.AgentManager!.AgentId;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _play.Frame();
}

internal sealed class CityHallAtParade : WorldAtPlay
{
    private static readonly Vector2 WestEnd = new(-8f, -15f), EastEnd = new(8f, -15f);

    private CityHallAtParade(EngineHost host, Vector2 screen) : base(host, screen, WestEnd, EastEnd) { }

    /// <summary>Loads City Hall at level 7 with the auditor long done, and plays until the parade's eight tourists are in.</summary>
    public static CityHallAtParade Start(EngineHost host, Vector2 screen, bool parade)
    {
        Rng.Seed(7);
        host.Input.ScreenSize = screen;
        BenchWorld.LoadWorld(host, "WorldCityHall", "the City Hall scene", dialogs: true);

        // The citizens fill the hall at one a second; the tourists wait for their maps as long as the measurement lasts.
        var citizens = (AgentGuestSpawn)host.Content!.Asset("spawns/cityhall/Citizens")!;
        foreach (var rule in citizens.GuestCount) rule.NextSpawnInterval = new Range(1f, 1f, true);
        var tourists = (AgentGuestSpawn)host.Content!.Asset("spawns/cityhall/Q_Parade")!;
        tourists.SpawnItems[0].PatienceInQueue = 1_000_000f;

        string Guid(string product) => ((GuidAsset)host.Content!.Asset("products/" + product)!).UniqueId!;
        var (form, ream) = (Guid("cityhall/TaxForm"), Guid("cityhall/Ream"));
        var quests = (QuestCollection)host.Content!.Asset("quests/cityhall/Quests")!;
        var save = new SaveData
        {
            Global = { WorldId = "cityhall", GameTime = 1000f },
            World = { Id = "cityhall", Cash = 50_000f, Xp = 330, QuestsCompleted = [quests.GetQuest("q_tax_rush")!.UniqueId!, quests.GetQuest("q_auditor")!.UniqueId!] },
        };
        foreach (var (id, level, product, count) in new[]
                 {
                     ("copier", 1, ream, 3), ("copier_tray", 1, form, 12), ("forms_cubby", 1, form, 10), ("maps_cubby", 1, form, 0),
                     ("help_counter", 1, form, 0), ("cashier", 1, form, 0), ("loading_dock", 1, ream, 0), ("mail_room", 1, form, 0),
                 })
            save.World.Stations!.Add(new SaveStation { id = id, level = level, shelfProductGuids = Enumerable.Repeat(product, count).ToList() });
        if (!parade) save.World.QuestsCompleted.Add(quests.GetQuest("q_parade")!.UniqueId!);
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        foreach (var open in Controller.DialogView!.ActiveDialogs) open.Hide();

        var play = new CityHallAtParade(host, screen);
        play.Warm(60f);
        foreach (var open in Controller.DialogView!.ActiveDialogs) open.Hide();
        play.Warm(30f);
        var people = ControllerGame.AgentManager!.People;
        var waiting = people.Count(a => a.Quest?.Def?.Id == "q_parade");
        var citizensIn = people.Count(a => a.AgentType == AgentType.GUEST && a.Quest is null);
        if (waiting < (parade ? 8 : 0) || ControllerGame.Player!.Mover?.IsMoving != true)
            throw new InvalidOperationException($"the parade did not fill the hall: {waiting} tourists, {citizensIn} citizens, player moving {ControllerGame.Player!.Mover?.IsMoving}");
        Console.WriteLine($"// {waiting} parade tourists, {citizensIn} citizens, {people.Count - waiting - citizensIn} helpers; " +
                          $"crises running {ControllerGame.QuestManager!.Quests!.Count(q => !q.Completed)}, player at {ControllerGame.Player.Transform.Position}");
        return play;
    }
}
