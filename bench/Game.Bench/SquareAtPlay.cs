using System.Numerics;
using Engine;
using Vantrel.Idle;
using Range = Vantrel.Utils.Range;

namespace Game.Bench;

/// <summary>
/// Fairhaven Square at its busiest, from its content: every stall at its top level and producing, up to the voters the
/// tenth level lets in arriving one a second, the runners, the courier and two bouncers at work, protestors marching,
/// the patron in the lounge and the speechwriter at the press desk, and the player walking to and fro across the lawn's
/// south side under a held mouse drag. The headless and the window frame benchmarks share it.
/// </summary>
internal sealed class SquareAtPlay : WorldAtPlay
{
    private static readonly Vector2 WestEnd = new(-8f, -11f), EastEnd = new(8f, -11f);

    private SquareAtPlay(EngineHost host, Vector2 screen) : base(host, screen, WestEnd, EastEnd) { }

    /// <summary>
    /// Loads the square into <paramref name="host"/> with everything built and plays 150 s of it, so the voters fill the
    /// square, the patron and the writer have come and the marchers have started. Throws when the square did not fill.
    /// </summary>
    public static SquareAtPlay Start(EngineHost host, Vector2 screen) => Start(host, screen, 1);

    /// <summary>As <see cref="Start(EngineHost, Vector2)"/> with <paramref name="scale"/> times the voters each level lets in, arriving as much faster.</summary>
    public static SquareAtPlay Start(EngineHost host, Vector2 screen, int scale)
    {
        Engine.Maths.Rng.Seed(7);
        host.Input.ScreenSize = screen;
        BenchWorld.LoadWorld(host, "WorldSquare", "the Fairhaven Square scene");

        // The voters fill the square at the pace of one a second, up to the count each level's rule allows.
        var voters = (AgentGuestSpawn)host.Content!.Asset("spawns/square/Voters")!;
        var counts = BenchWorld.Crowd(voters, scale, 1f / scale);
        var protestors = (AgentGuestSpawn)host.Content!.Asset("spawns/square/Protestors")!;
        protestors.SpawnInterval = new Range(6f, 6f, true);

        string Guid(string product) => ((GuidAsset)host.Content!.Asset("products/" + product)!).UniqueId!;
        var (ballot, guide, coffee) = (Guid("square/Ballot"), Guid("square/VoterGuide"), Guid("common/Coffee"));
        var save = new SaveData { Global = { WorldId = "square" }, World = { Id = "square", Cash = 50_000f, Xp = 700 } };
        foreach (var (id, level, product, count) in new[]
                 {
                     ("ballot_printer", 3, ballot, 0), ("ballot_stand", 3, ballot, 22), ("ballot_box_a", 3, ballot, 0), ("ballot_box_b", 1, ballot, 0),
                     ("guide_press", 2, guide, 0), ("guide_kiosk", 2, guide, 12), ("donation_tent", 2, guide, 0), ("coffee_urn", 2, coffee, 0),
                     ("coffee_cart", 2, coffee, 14), ("press_desk", 2, coffee, 0), ("vip_lounge", 1, coffee, 0), ("security_booth", 2, coffee, 0),
                 })
            save.World.Stations!.Add(new SaveStation { id = id, level = level, shelfProductGuids = Enumerable.Repeat(product, count).ToList() });
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        BenchWorld.Recount(voters, counts);

        var play = new SquareAtPlay(host, screen);
        play.Warm(150f);
        var people = ControllerGame.AgentManager!.People;
        int Count(Func<Agent, bool> which) => people.Count(which);
        var guests = Count(a => a.AgentType == AgentType.GUEST);
        var marchers = Count(a => a.AgentAI is AgentAIProtestor);
        var bouncers = Count(a => a.AgentAI is AgentAIBouncer);
        // Protestors, bouncers and the patron walk in as guests too: the line counts each person once, by what they do.
        var voting = Count(a => a.AgentType == AgentType.GUEST && a.AgentAI is not (AgentAIProtestor or AgentAIBouncer or AgentAIVIP));
        var others = people.Count - voting - marchers - bouncers;
        var player = ControllerGame.Player!;
        if (guests < 14 * scale || player.Mover?.IsMoving != true)
            throw new InvalidOperationException($"the square did not fill: {guests} guests, {bouncers} bouncers, player moving {player.Mover?.IsMoving}");
        Console.WriteLine($"// {voting} voters, {marchers} protestors, {bouncers} bouncers, {others} other helpers; " +
                          $"patron {people.Exists(a => a.Definition?.Id == "patron")}, writer {people.Exists(a => a.Definition?.Id == "speechwriter")}, " +
                          $"{ControllerGame.Level!.Stats.Get(Stats.StatType.GUESTS_SERVED)} served so far, player at {player.Transform.Position}");
        return play;
    }
}
