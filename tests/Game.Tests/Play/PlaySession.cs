using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>
/// One game played headless from the real content: a world started from a saved game (or a new one), the mouse as a
/// scripted pointer through the same input path as the window's, and readers for what a player or a save would see.
/// Every scenario of the game plays through it, so a test reads like the play it checks.
/// </summary>
public sealed class PlaySession : IDisposable
{
    public const string Maple = "maple";

    /// <summary>The mouse is the window's pointer 0.</summary>
    public const int Mouse = 0;

    // Where the scripted finger goes down to steer: the lower middle of the screen, clear of the top bar and buttons.
    private static readonly Vector2 SteerFrom = new(540, 640);

    // How far the finger drags to steer at full pace, and half-way to the joystick's rim to walk slowly near a place
    // (the joystick's radius is 150 interface units, a pixel each at 1080 x 1920).
    private const float FullDrag = 420f;
    private const float SlowDrag = 75f;

    private readonly HeadlessSession _session;
    private readonly Steering _steering = new(FullDrag, SlowDrag);
    private readonly bool _dialogs;
    private Vector2? _pointer;

    private PlaySession(SaveData save, int seed, Action<PlaySession>? prepare = null, bool dialogs = false)
    {
        _dialogs = dialogs;
        _session = new HeadlessSession(FlowHost.ContentRoot, seed: seed);
        Host.Input.ScreenSize = new Vector2(1080, 1920);
        Save = save;
        StartWorld(save, prepare);
    }

    /// <summary>
    /// A new game in the world: no saved record, the player at the world's start. The world's intro scene is left out
    /// unless asked for, so the player has the joystick from the first frame.
    /// </summary>
    public static PlaySession NewGame(string world = Maple, int seed = 4711, bool withIntro = false, Action<PlaySession>? prepare = null) =>
        new(new SaveData { Global = { WorldId = world, IsNewGame = true }, World = SaveDataWorld.CreateDefault(world) }, seed,
            s =>
            {
                if (!withIntro) LeaveOutIntro();
                prepare?.Invoke(s);
            });

    /// <summary>A new game played on from where the opening camera pans have come back to the player.</summary>
    public static PlaySession NewGameAfterOpening(string world = Maple)
    {
        var session = NewGame(world);
        session.WaitForCamera();
        return session;
    }

    private static void LeaveOutIntro()
    {
        foreach (var intro in SceneObject.FindAll<WorldGameIntro>()) intro.Enabled = false;
    }

    /// <summary>
    /// A game resumed from a saved record (its world is the record's); <paramref name="prepare"/> runs once the world's
    /// scene is loaded, before the world starts (to change its content for a scenario).
    /// </summary>
    public static PlaySession Resume(SaveData save, int seed = 4711, Action<PlaySession>? prepare = null) => new(save, seed, prepare);

    /// <summary>
    /// A game resumed (or new, without a record) under the game's own global controller, with its dialog layer, sound
    /// and haptics controllers, so the HUD's dialogs open as they do in the window.
    /// </summary>
    public static PlaySession WithDialogs(SaveData? save = null, string world = Maple, int seed = 4711) =>
        new(save ?? new SaveData { Global = { WorldId = world, IsNewGame = true }, World = SaveDataWorld.CreateDefault(world) }, seed, dialogs: true);

    /// <summary>
    /// A game resumed from a record under the game's own global controller (its dialogs open as in the window);
    /// <paramref name="prepare"/> runs once the world's scene is loaded, before the world starts.
    /// </summary>
    public static PlaySession ResumeWithDialogs(SaveData save, Action<PlaySession>? prepare = null, int seed = 4711) =>
        new(save, seed, prepare, dialogs: true);

    /// <summary>A game resumed from a new game's record with some stations already at a level (and their shelves).</summary>
    public static PlaySession WithStations(params SaveStation[] stations)
    {
        var world = SaveDataWorld.CreateDefault(Maple);
        world.IsNewWorld = false;
        world.Stations = stations.ToList();
        return Resume(new SaveData { Global = { WorldId = Maple }, World = world });
    }

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;

    /// <summary>Warnings and errors logged so far, less the notice of a world authored without protestors.</summary>
    public List<LogEntry> Warnings => Logs.Entries.Where(static e => e.Level >= LogLevel.Warning && e.Message != AgentManager.NoProtestors).ToList();
    public RecordingAnalyticsClient Analytics => _session.Analytics;

    /// <summary>The record the world was started from.</summary>
    public SaveData Save { get; }

    public StationManager Stations => ControllerGame.StationManager!;
    public AgentManager? Agents => ControllerGame.AgentManager;
    public ControllerLevel Level => ControllerGame.Level!;

    /// <summary>The world's player; a world without one fails the scenario with a clear message.</summary>
    public Player Player => ControllerGame.Player ?? throw new InvalidOperationException("the world has no player");

    public Vector3 PlayerAt => Player.Transform.Position;

    public float Cash => Level.ResourceCash!.Amount;
    public float Xp => Level.ResourceXp!.Amount;
    public float UpgradeCount => Level.ResourceUpgradeCount!.Amount;

    /// <summary>How many products the player carries.</summary>
    public int Carried => Player.Carry?.TotalProductCount ?? 0;

    /// <summary>The analytics events of a name sent so far, in order.</summary>
    public List<RecordingAnalyticsClient.Sent> Sent(string name) => Analytics.Events.Where(e => e.Name == name).ToList();

    public Station Station(string id) => Stations.GetStation(id) ?? throw new InvalidOperationException($"no station \"{id}\" in the world");

    public MoneyStack Pile(string id) => ControllerGame.GetMoneyStack(id) ?? throw new InvalidOperationException($"no cash pile \"{id}\" in the world");

    public int Stat(Stats.StatType type) => Level.Stats.Get(type);

    public T Asset<T>(string path) where T : DataAsset => (T)Host.Content!.Asset(path)!;

    /// <summary>The world position of a scene object by its path from a root object ("Helpers/WanderArea").</summary>
    public Vector3 Place(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.GetRootObjects())
            {
                if (root.Name != rootName) continue;
                var found = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                if (found is not null) return found.Position;
            }
        throw new InvalidOperationException($"no object \"{path}\" in the world");
    }

    // ---- time ----

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Plays frames until the condition holds, at most the given game seconds; returns the seconds it took.</summary>
    public float RunUntil(Func<bool> condition, float seconds, string what) => Host.RunUntil(condition, seconds, what);

    // ---- the mouse ----

    /// <summary>Puts the mouse button down at a screen point (pixels, origin bottom-left); it takes effect next frame.</summary>
    public void Press(Vector2 screen)
    {
        Host.Input.Pointers.RemoveAll(static p => p.Id == Mouse);
        Host.Input.Pointers.Add((Mouse, screen));
        _pointer = screen;
    }

    /// <summary>Moves the pressed mouse to a screen point.</summary>
    public void MovePointer(Vector2 screen)
    {
        if (_pointer is null) throw new InvalidOperationException("the mouse is not pressed");
        Press(screen);
    }

    public void Release()
    {
        Host.Input.Pointers.RemoveAll(static p => p.Id == Mouse);
        _pointer = null;
    }

    public bool IsPressed => _pointer is not null;

    /// <summary>A click: down for one frame, up the next.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Step();
        Release();
        Step();
    }

    /// <summary>Clicks the middle of an interface element.</summary>
    public void Tap(RectTransform element) => Tap(ScreenCentre(element));

    /// <summary>Presses, drags in even steps (one a frame) and, unless told to hold, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Press(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (!release) return;
        Release();
        Step();
    }

    public static Vector2 ScreenCentre(RectTransform element) => element.GetScreenRect().Center;

    /// <summary>Where a world point shows on the screen (pixels, origin bottom-left).</summary>
    public static Vector2 ScreenPoint(Vector3 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the world has no camera");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // ---- walking ----

    /// <summary>
    /// Walks the player to a place the way a person does: the mouse goes down, drags towards where the player should
    /// go (round the furniture, along the walking grid's path), eases off near the place and lets go there. Returns
    /// the game seconds it took; fails when the player does not get within <paramref name="within"/> in time.
    /// </summary>
    public float WalkTo(Vector3 place, float within = 0.5f, float seconds = 40f)
    {
        var start = Time.Now;
        place.Y = 0f;
        // A walk lets go where the player will coast to a stop at the place; a short slow walk mends what is left.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var left = Vector3.Distance(Flat(PlayerAt), place);
            if (left <= within) break;
            Steer(place, within, seconds - (Time.Now - start), attempt > 0);
            WaitUntilStill();
        }
        var missed = Vector3.Distance(Flat(PlayerAt), place);
        if (missed > within) throw new InvalidOperationException($"the player stopped {missed:0.00} from {place}, at {PlayerAt}");
        return Time.Now - start;
    }

    private void Steer(Vector3 place, float within, float seconds, bool slowly)
    {
        var player = Player;
        _steering.Begin(player);
        Press(SteerFrom);
        Step();
        try
        {
            while (_steering.Next(player, place, within, seconds, slowly) is { } drag)
            {
                MovePointer(SteerFrom + drag);
                Step();
            }
        }
        finally
        {
            Release();
        }
    }

    /// <summary>
    /// Plays frames until the tasks have had their first look and no camera pan is waiting, showing or returning, as a
    /// player waits for the camera to come back before walking.
    /// </summary>
    public float WaitForCamera(float seconds = 12f)
    {
        if (Time.Now < TaskManager.POLL_INTERVAL + 0.1f) Run(TaskManager.POLL_INTERVAL + 0.1f - Time.Now);
        return RunUntil(() => ControllerGame.Tutorial is not { } focus || !(focus.IsTimedFocusRunning || focus.IsFocused())
            && ControllerGame.CameraBrain is not { IsBlending: true }, seconds, "the camera to come back to the player");
    }

    /// <summary>Walks the player onto a station's work area.</summary>
    public float WalkToWorkArea(string stationId, float within = 0.4f)
    {
        var area = Station(stationId).WorkArea ?? throw new InvalidOperationException($"{stationId} has no work area at its level");
        return WalkTo(area.Transform.Position, within);
    }

    /// <summary>Walks the player into a cash pile, which it collects.</summary>
    public float WalkToPile(string pileId) => WalkTo(Pile(pileId).Transform.Position, within: 0.4f);

    /// <summary>Walks the player onto a station's upgrade marker and stands there; returns the marker.</summary>
    public MarkerUpgrade StandOnMarker(string stationId, float within = 0.3f)
    {
        var marker = Station(stationId).MarkerUpgrade;
        if (!marker.IsAlive()) throw new InvalidOperationException($"{stationId} has no upgrade marker at its level");
        WalkTo(marker!.Transform.Position, within);
        return marker;
    }

    /// <summary>Lets the mouse go and plays frames until the player stands still; returns the game time then.</summary>
    public float WaitUntilStill(float seconds = 3f)
    {
        Release();
        var player = Player;
        var was = player.Transform.Position;
        var still = 0;
        var elapsed = 0f;
        while (still < 3)
        {
            if (elapsed > seconds) throw new TimeoutException($"the player kept moving for {seconds} s after the mouse was let go");
            Step();
            elapsed += Host.FrameTime;
            var now = player.Transform.Position;
            still = Vector3.DistanceSquared(now, was) < 1e-8f ? still + 1 : 0;
            was = now;
        }
        return Time.Now;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // ---- starting the world ----

    // The one place a scenario's world starts: its world controller starts every part in the game's order.
    // A record of no listed world starts Maple Ward.
    private void StartWorld(SaveData save, Action<PlaySession>? prepare)
    {
        var scenes = WorldStart.WorldScenes(Host.Content!);
        var scene = scenes.GetValueOrDefault(save.Global.WorldId ?? "") ?? scenes[Maple];
        WorldStart.Start(Host, scene, save, prepare is null ? null : () => prepare(this), _dialogs);
    }

    public void Dispose()
    {
        Release();
        _session.Dispose();
    }
}
