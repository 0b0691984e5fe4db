/*
 * Boots the application in one asynchronous run begun by Start. It waits a frame, creates and
 * initialises the global controller, awaits the analytics bootstrapper when one is alive, and then
 * loads the main scene beside the boot scene. The boot scene is unloaded last, after the main
 * scene has become the active one.
 */
using Engine;
using Vantrel.Common.Bootstrappers;

namespace Vantrel.Idle;

/// <summary>The boot scene's start-up: the global controller, the analytics start-up, then the main scene.</summary>
public class ControllerInit : Component
{
    /// <summary>The main scene, loaded after the boot.</summary>
    public string Reference = "Main";

    [Field]
    private AnalyticsBootstrapper? _bootstrapper;

    internal AnalyticsBootstrapper? Bootstrapper
    {
        get => _bootstrapper;
        set => _bootstrapper = value;
    }

    protected override void Start() => Tasks.Run(Boot, this);

    private async Task Boot()
    {
        Log.Warning("Starting ControllerInit");
        await Wait.Pooled.NextFrame(Lifetime);
        var bootScene = Scenes.Active;
        var controller = Controller.CreateFromTemplate();
        Log.Info("initializing controller");
        await controller.Init();
        Log.Info("initializing bootstrapper");
        if (_bootstrapper.IsAlive()) await _bootstrapper!.InitWithAsync();
        else Log.Warning($"{this} has no analytics bootstrapper; not waiting for analytics");
        Log.Info("load scene");
        var main = await Scenes.LoadAsync(Reference, additive: true);
        // A null result ends the boot here, leaving the boot scene loaded and active.
        if (main is null) return;
        Scenes.Active = main;
        await Scenes.UnloadAsync(bootScene);
    }
}
