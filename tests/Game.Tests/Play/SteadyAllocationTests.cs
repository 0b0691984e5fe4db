using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Diagnostics;
using Game.Tests.Flow;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>
/// Each world at play on its own content, every station at its top level, guests coming and going and the player walking
/// to and fro: once the world has warmed up (its pools filled, its lists grown), the engine allocates nothing in a stretch
/// of frames; the table of what the game's parts allocated is in the message when it does.
/// </summary>
public class SteadyAllocationTests
{
    // Long enough for every look's pool of bodies to have filled; played in tenth-of-a-second frames to be quick.
    private const float WarmSeconds = 600f;
    private const int Frames = 1200;

    [Theory]
    [InlineData(PlaySession.Maple)]
    [InlineData("cityhall")]
    [InlineData("square")]
    public void After_warm_up_the_engine_allocates_nothing_at_steady_play(string world)
    {
        using var game = AtTopLevels(world);
        var walk = new Walk(game);
        walk.For(WarmSeconds, 0.1f);

        var meter = Measure(() => walk.For(Frames * game.Host.FrameTime));

        // The engine's own work at play: the frame's phases, its systems and its components' updates. What is made for
        // something that came (a guest's body waking, a new canvas's first list, a copy of a template) is the cost of what
        // came: the stations' work and a guest's arrival (ArrivalAllocationTests) are held elsewhere.
        var engine = meter.Lines.Where(static line => IsEngineAtPlay(line)).ToList();
        Assert.True(engine.Count == 0, $"{world}: the engine allocated {engine.Sum(l => l.Bytes)} B over {meter.Frames} frames\n{meter.Report()}");
        Assert.DoesNotContain(game.Warnings, w => w.Level >= LogLevel.Error);
    }

    private static readonly HashSet<string> Arrivals = new() { "Awake", "OnEnable", "starts", "Start", "OnDisable", "OnDestroy", "new canvas", "instantiate" };

    private static bool IsEngineAtPlay(AllocationLine line) =>
        !Arrivals.Contains(line.Part) && (line.Type is null || line.Type.Assembly == typeof(AllocationMeter).Assembly);

    /// <summary>Counts what <paramref name="play"/> allocates, part by part of the frame.</summary>
    internal static AllocationMeter Measure(Action play)
    {
        var meter = new AllocationMeter();
        Engine.Runtime.Runtime.Current.AllocationMeter = meter;
        try
        {
            play();
        }
        finally
        {
            Engine.Runtime.Runtime.Current.AllocationMeter = null;
        }
        return meter;
    }

    /// <summary>The world resumed with every station it has at its top level.</summary>
    internal static PlaySession AtTopLevels(string world) =>
        PlaySession.Resume(new SaveData { Global = { WorldId = world }, World = { Id = world, Cash = 50_000f, Xp = 5_000 } }, prepare: static game =>
        {
            foreach (var station in SceneObject.FindAll<Station>(includeInactive: true))
                if (!string.IsNullOrEmpty(station.Id) && station.StationDef?.Lvls is { Count: > 0 } levels)
                    game.Save.World.Stations!.Add(new SaveStation { id = station.Id, level = levels.Count });
            // an ordinary day: crises hold the guests and bring their own, and are left out
            foreach (var quests in SceneObject.FindAll<QuestManager>()) quests.questCollection = null;
            // a short history, so the recorder's list of plays stops growing as a sound device's would
            if (AudioMixer.Current.Backend is RecordingAudioBackend recorder) recorder.PlaysKept = 256;
        });

    /// <summary>The player walking under a held finger, turning round every few seconds.</summary>
    internal sealed class Walk(PlaySession game)
    {
        private static readonly Vector2 From = new(540, 640);
        private bool _west;

        /// <summary>Plays <paramref name="seconds"/> in frames of <paramref name="frameTime"/> (the session's own by default).</summary>
        public void For(float seconds, float? frameTime = null)
        {
            if (!game.IsPressed) game.Press(From);
            var dt = frameTime ?? game.Host.FrameTime;
            var frames = (int)MathF.Round(seconds / dt);
            var turn = (int)MathF.Round(3f / dt);
            for (var i = 0; i < frames; i++)
            {
                if (i % turn == 0)
                {
                    _west = !_west;
                    game.MovePointer(From + new Vector2(_west ? -300f : 300f, (i / turn % 4 < 2) ? 120f : -120f));
                }
                game.Host.Step(dt);
            }
        }
    }
}

/// <summary>
/// Which lines of an allocation table are the stations' own work (theirs to mend): parts charged to a type the game's
/// stations folder declares, or to a task of one of them.
/// </summary>
internal static class StationParts
{
    private static readonly Lazy<HashSet<string>> Names = new(() =>
    {
        var folder = Path.Combine(Path.GetDirectoryName(FlowHost.ContentRoot)!, "src", "Game", "stations");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"\b(?:class|struct|record|interface)\s+(\w+)"))
                names.Add(m.Groups[1].Value);
        return names;
    });

    public static bool Owns(AllocationLine line) => line.Type is { } type && IsStations(type);

    private static bool IsStations(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (Names.Value.Contains(t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] : t.Name)) return true;
        return type.IsGenericType && type.GetGenericArguments().Any(IsStations);
    }
}
