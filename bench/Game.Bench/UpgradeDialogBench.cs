using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// The upgrade dialog of the largest upgrade collection on the branch: building it at an opening (tabs, panels, rows and
/// their property rows from the pools) and given back at once, and the HUD's frame while it stands open.
/// </summary>
[MemoryDiagnoser]
public class UpgradeDialogBench
{
    private EngineHost _host = null!;

    /// <summary>The world whose collection is opened.</summary>
    [Params("WorldMaple")]
    public string World { get; set; } = "WorldMaple";

    /// <summary>The world with the dialog standing open (the frame's set-up).</summary>
    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        SetupClosed();
        if (!Open) return;
        ControllerGame.UI!.OpenUpgradeDialog();
        _host.Run(1f);
    }

    /// <summary>The frame's dialog open or closed, so the dialog's own cost is the difference.</summary>
    [Params(true, false)]
    public bool Open { get; set; } = true;

    /// <summary>The world with its pools filled by one opening, and the dialog closed.</summary>
    [GlobalSetup(Target = nameof(OpenAndGiveBack))]
    public void SetupClosed()
    {
        Log.WriteToConsole = false;
        _host = BenchWorld.RepositoryHost();
        BenchWorld.LoadWorld(_host, World, "the world's scene", dialogs: true);
        var id = World == "WorldMaple" ? "maple" : World == "WorldCityHall" ? "cityhall" : "square";
        var stations = new List<SaveStation>();
        // Every station built, so every row shows its property rows.
        foreach (var station in SceneObject.FindAll<Station>()) stations.Add(new SaveStation { id = station.Id, level = 1 });
        var save = new SaveData { Global = { WorldId = id, GameTime = 30f }, World = { Id = id, Cash = 5000f, Stations = stations } };
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        SceneObject.Destroy(ControllerGame.AgentManager!.SceneObject);
        _host.Run(2f);
        // A first opening fills the pools.
        OpenAndGiveBack();
        _host.Run(0.5f);
    }

    /// <summary>One opening's build, then the dialog straight back to its pool.</summary>
    [Benchmark]
    public int OpenAndGiveBack()
    {
        ControllerGame.UI!.OpenUpgradeDialog();
        var dialog = Controller.DialogView!.GetDialog<DialogUpgrade>()!;
        var rows = dialog.tabs.Count;
        dialog.Destroy();
        return rows;
    }

    /// <summary>The frame with the dialog open and nothing changing.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
