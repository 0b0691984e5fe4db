using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>
/// Maple Ward from its content with the player started from a save, driven by a pointer fed through the engine's
/// input as the mouse is: press, drag, release, in screen pixels.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    private readonly CultureScope _culture = new("en-US");

    public PlayerWorld(SaveData? save = null, Action<PlayerWorld>? beforeStart = null)
    {
        Log.WriteToConsole = false;
        Engine.Rng.Seed(4711);
        Host = new EngineHost(FlowHost.ContentRoot);
        Logs = Log.Capture();
        Analytics = new RecordingAnalyticsClient();
        AnalyticsClient.Use(Analytics);
        new SceneObject("Controller").AddComponent<Controller>().Init();
        var load = Scenes.LoadAsync("WorldMaple", additive: false);
        Host.RunUntil(() => load.IsDone, 2f, "the Maple Ward scene");
        Save = save ?? new SaveData { Global = { WorldId = "maple" }, World = { IsNewWorld = true } };
        beforeStart?.Invoke(this);
        SceneObject.FindFirst<ControllerGame>()!.Init(Save);
        Player = ControllerGame.Player!;
        Joystick = SceneObject.FindFirst<Joystick>()!;
        Host.Step();
    }

    public EngineHost Host { get; }
    public LogCapture Logs { get; }
    public RecordingAnalyticsClient Analytics { get; }
    public SaveData Save { get; }
    public Vantrel.Idle.Player Player { get; }
    public PlayerMover Mover => Player.Mover!;
    public Joystick Joystick { get; }
    public InputChannelSO Channel => Joystick.InputChannel!;
    public Vector3 Position => Player.Transform.Position;
    public ResourceDef Cash => ControllerGame.Level!.ResourceCash!;

    /// <summary>Roughly the middle of the world's part of the screen.</summary>
    public static readonly Vector2 Middle = new(540, 700);

    public T Asset<T>(string path) where T : DataAsset => (T)Host.Content!.Asset(path)!;

    /// <summary>Hands in the pointers down this frame (none: every pointer lifted) and runs the frame.</summary>
    public void Pointers(params (int Id, Vector2 At)[] pointers)
    {
        Host.Input.Pointers.Clear();
        Host.Input.Pointers.AddRange(pointers);
        Host.Step();
    }

    public void Press(Vector2 at) => Pointers((0, at));

    public void Release() => Pointers();

    /// <summary>Presses, drags by <paramref name="offset"/> over a few frames and holds there for <paramref name="seconds"/>.</summary>
    public void Drag(Vector2 from, Vector2 offset, float seconds)
    {
        Press(from);
        for (var i = 1; i <= 4; i++) Pointers((0, from + offset * (i / 4f)));
        Run(seconds);
    }

    /// <summary>Walks the player by joystick until it is within <paramref name="radius"/> of the point, steering every frame.</summary>
    public void WalkTo(Vector3 target, float radius = 0.4f, float maxSeconds = 30f)
    {
        var from = Middle;
        Press(from);
        var elapsed = 0f;
        while (Flat(target - Position).Length() > radius)
        {
            if (elapsed > maxSeconds) throw new TimeoutException($"The player did not reach {target}; it stands at {Position}");
            var d = Flat(target - Position);
            var push = Math.Clamp(d.Length() * 120f, 40f, 150f);
            Pointers((0, from + Vector2.Normalize(new Vector2(d.X, d.Z)) * push));
            elapsed += Host.FrameTime;
        }
        Release();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Run(float seconds) => Host.Run(seconds);

    public void RunUntil(Func<bool> condition, float seconds, string what) => Host.RunUntil(condition, seconds, what);

    public void Dispose()
    {
        foreach (var scene in Scenes.Loaded.ToList())
            foreach (var root in scene.GetRootObjects()) SceneObject.Destroy(root);
        Host.Step();
        Logs.Dispose();
        Host.Dispose();
        _culture.Dispose();
    }
}
