/*
 * Assembles a small world around the real HUD template for tests to drive. The constructor builds
 * the global controller, the pools, the level and the canvas in that order, and Start then loads a
 * save through ControllerGame. Until Start has run, the HUD exists but has not been given the
 * saved amounts. The remaining members shorten the path to the host, the resources and the texts
 * on screen, and Dispose ends the session that owns the host.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.UI;

/// <summary>
/// A world with the real HUD template on a screen canvas, a dialog layer and the HUD's pools, its level holding cash
/// and an experience table of 100, 250 and 500 (levels 1, 2, 3), started from a saved amount.
/// </summary>
public sealed class HudFixture : IDisposable
{
    private readonly HeadlessSession _session = new(FlowHost.ContentRoot);

    public HudFixture()
    {
        var global = new SceneObject("Controller");
        var dialogs = SceneObject.CreateUI("Dialogs", global.Transform);
        dialogs.AddComponent<Canvas>();
        dialogs.AddComponent<CanvasGroup>();
        // The holder is assigned before Global.Init below, so the dialog layer is complete by the
        // time the controller starts.
        dialogs.AddComponent<Vantrel.DialogView>().dialogHolder = (RectTransform)dialogs.Transform;
        Global = global.AddComponent<Controller>();
        Global.Init();

        var poolsObject = new SceneObject("Pools");
        // Kept inactive until all three definitions are listed, so the pools become active with
        // the full set.
        poolsObject.SetActive(false);
        var pools = poolsObject.AddComponent<PoolerPart>();
        foreach (var name in new[] { "ParticleMoney", "ParticleXp", "DialogLevelUp" })
            pools.PoolDefinitions.Add(new PoolDefinition { templateObject = Host.Content!.Template(name) });
        poolsObject.SetActive(true);

        Game = new SceneObject("Game");
        Level = Game.AddComponent<ControllerLevel>();
        Level.isGlobalCash = false;
        // Both resources are created anew for each fixture, so amounts and listeners do not leak
        // from one test to another.
        Level.ResourceCash = new ResourceDef { Name = "Cash" };
        Level.ResourceXp = new ResourceDef { Name = "Xp" };
        Level.Progression = new ProgressionDef
        {
            Name = "Table",
            Levels = { new() { TargetXP = 100 }, new() { TargetXP = 250 }, new() { TargetXP = 500 } },
        };

        var canvas = SceneObject.CreateUI("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        UI = SceneObject.Instantiate(Host.Content!.Template("GameUI")!, canvas.Transform).GetComponent<GameUI>()!;
        // Subscribed before Start, so level changes caused by loading are counted too; Start
        // clears them afterwards.
        Level.ResourceXp.OnLevelChanged += () => LevelChanges++;
    }

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;
    public RecordingAnalyticsClient Analytics => _session.Analytics;
    public Controller Global { get; }
    public SceneObject Game { get; }
    public ControllerLevel Level { get; }
    public GameUI UI { get; }
    public ResourceDef Xp => Level.ResourceXp!;
    public ResourceDef Cash => Level.ResourceCash!;
    public ResourceXpUI Bar => UI.ResourceXp!;
    public ResourceUI Counter => UI.ResourceMoney!;
    public int LevelChanges { get; set; }

    public string BarText => Bar.text!.Value;
    public string LevelText => Bar.textLevel!.Value;
    public float Fill => Bar.progress!.FillAmount;
    public string CashText => Counter.text!.Value;

    /// <summary>The open level-up dialogs and the levels they show.</summary>
    public List<DialogLevelUp> LevelUpDialogs
    {
        // Builds a new list on each read, so a caller holds a snapshot that does not follow later
        // openings or closings.
        get
        {
            var open = new List<DialogLevelUp>();
            foreach (var dialog in Controller.DialogView!.ActiveDialogs)
                if (dialog is DialogLevelUp levelUp) open.Add(levelUp);
            return open;
        }
    }

    /// <summary>Starts the world through the world controller: the level from the save, then the HUD.</summary>
    public void Start(int xp = 0, float cash = 0f)
    {
        var save = new SaveData { Global = { WorldId = "hud" }, World = { Xp = xp, Cash = cash } };
        // Call Start once per fixture: every call adds another ControllerGame to the same object.
        Game.AddComponent<ControllerGame>().Init(save);
        // Reset last, so that tests count only the level changes they cause themselves and not
        // those from loading the save.
        LevelChanges = 0;
    }

    /// <summary>
    /// Advances a single frame, where Run takes a number of seconds.
    /// </summary>
    public void Step(float dt = EngineHost.DefaultFrame) => Host.Step(dt);

    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose()
    {
        _session.Dispose();
    }
}
